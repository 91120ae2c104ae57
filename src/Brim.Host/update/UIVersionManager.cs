/*
 * Turns update events into changes on the screen's widgets. OnEnable resets the screen and
 * subscribes, OnEvent picks the change by event id and payload type, and OnDisable unsubscribes. A
 * widget that fails IsAlive is skipped, and the rest still update. The message box's callback
 * waits in btnCallback from ShowMsg until the button is clicked.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>
/// The update screen with a title (the product name) and a progress bar it hides and shows; its progress line
/// gives the total size only. It shows what events 1004 to 1007 report while it is enabled.
/// </summary>
public class UIVersionManager : ScriptComponent
{
    public Text? mTitleText;
    public Text? mStateText;
    public Image? progressImage;
    public SceneObject? bar;
    public SceneObject? messageBox;
    public Text? msgText;
    public Button? confirmBtn;
    public Text? btnText;

    public const float M = UpdateProgressText.M;

    private Action? btnCallback;

    /// <summary>
    /// OnEnable and OnDisable both walk this list, which keeps registering and unregistering in
    /// step; a new id also needs a case in OnEvent.
    /// </summary>
    private static readonly int[] Events =
        [EventID.Event_OnVersionState, EventID.Event_OnUpdateProgress, EventID.Event_OnUpdateEnd, EventID.Event_OnVersionMsgBox];

    public void ShowMsg(string? msg, string? btnText, Action? btnCallback)
    {
        if (IsAlive(msgText)) msgText.Value = msg ?? "";
        if (IsAlive(this.btnText)) this.btnText.Value = btnText ?? "";
        // A second call before the click replaces the earlier callback, which is then not run.
        this.btnCallback = btnCallback;
        if (IsAlive(messageBox)) messageBox.SetActive(true);
    }

    public void HideMsg()
    {
        if (IsAlive(messageBox)) messageBox.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Done on each enable, so a bar or box left from an earlier showing does not reappear.
        ShowBar(false);
        HideMsg();
        foreach (var id in Events) BrimEventManager.Inst.RegisterEvent(id, OnEvent);
    }

    protected override void OnDisable()
    {
        // At the application's end the event manager may be gone first; asking for it then would make a new one.
        var events = BrimEventManager.GetInstance();
        if (!IsAlive(events)) return;
        foreach (var id in Events) events.UnRegisterEvent(id, OnEvent);
    }

    protected override void Start()
    {
        if (IsAlive(confirmBtn)) confirmBtn.onClick.AddListener(OnConfirm);
        if (IsAlive(mTitleText)) mTitleText.Value = AppConfig.Inst?.ProductName ?? "";
    }

    private void OnConfirm()
    {
        // Hidden before the callback runs, so a callback that calls ShowMsg leaves its new box
        // visible.
        HideMsg();
        btnCallback?.Invoke();
    }

    private void OnEvent(int eventId, BrimEventParam? param)
    {
        // A null payload or one of another type matches no case that needs it, and the event is
        // ignored.
        switch (eventId)
        {
            case EventID.Event_OnVersionState when param is OnVersionStateParam p:
                ShowBar(false);
                SetState(p.state);
                break;
            case EventID.Event_OnUpdateProgress when param is OnUpdateProgressParam p:
                ShowBar(true);
                SetState(UpdateProgressText.TotalLine(p.totalUpdateSize));
                // With 786432 of 1572864 bytes fetched, the line reads 1.50M and the fill is 0.5.
                if (IsAlive(progressImage)) progressImage.FillAmount = UpdateProgressText.Fill(p.nowUpdatedSize, p.totalUpdateSize);
                break;
            case EventID.Event_OnUpdateEnd:
                SetState("更新完成");
                break;
            case EventID.Event_OnVersionMsgBox when param is OnVersionMsgBoxParam p:
                ShowMsg(p.msg, p.btnText, p.callback);
                break;
        }
    }

    private void ShowBar(bool shown)
    {
        if (IsAlive(bar)) bar.SetActive(shown);
    }

    private void SetState(string? text)
    {
        if (IsAlive(mStateText)) mStateText.Value = text ?? "";
    }
}
