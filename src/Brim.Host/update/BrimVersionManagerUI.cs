using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>
/// The update screen without a title: a state line that also shows downloaded and total size, a progress fill,
/// and a message box with one button. It shows what events 1004 to 1007 report while it is enabled.
/// </summary>
public class BrimVersionManagerUI : ScriptComponent
{
    public Image? mFillter;
    public Text? mStateText;
    public SceneObject? messageBox;
    public Text? msgText;
    public Text? btnText;
    public Button? confirmBtn;

    private Action? btnCallback;

    public const float M = UpdateProgressText.M;

    private static readonly int[] Events =
        [EventID.Event_OnVersionState, EventID.Event_OnUpdateProgress, EventID.Event_OnVersionMsgBox, EventID.Event_OnUpdateEnd];

    public void ShowMsg(string? msg, string? btnText, Action? btnCallback)
    {
        if (IsAlive(msgText)) msgText.Value = msg ?? "";
        if (IsAlive(this.btnText)) this.btnText.Value = btnText ?? "";
        this.btnCallback = btnCallback;
        if (IsAlive(messageBox)) messageBox.SetActive(true);
    }

    public void HideMsg()
    {
        if (IsAlive(messageBox)) messageBox.SetActive(false);
    }

    protected override void OnEnable()
    {
        foreach (var id in Events) BrimEventManager.Inst.RegisterEvent(id, HandleEvent);
    }

    protected override void OnDisable()
    {
        // At the application's end the event manager may be gone first; asking for it then would make a new one.
        var events = BrimEventManager.GetInstance();
        if (!IsAlive(events)) return;
        foreach (var id in Events) events.UnRegisterEvent(id, HandleEvent);
    }

    protected override void Start()
    {
        if (IsAlive(confirmBtn)) confirmBtn.onClick.AddListener(OnConfirm);
        HideMsg();
    }

    private void OnConfirm()
    {
        HideMsg();
        btnCallback?.Invoke();
    }

    private void HandleEvent(int eventId, BrimEventParam? param)
    {
        switch (eventId)
        {
            case EventID.Event_OnVersionState when param is OnVersionStateParam p:
                SetState(p.state);
                break;
            case EventID.Event_OnUpdateProgress when param is OnUpdateProgressParam p:
                SetState(UpdateProgressText.ProgressLine(p.nowUpdatedSize, p.totalUpdateSize));
                if (IsAlive(mFillter)) mFillter.FillAmount = UpdateProgressText.Fill(p.nowUpdatedSize, p.totalUpdateSize);
                break;
            case EventID.Event_OnUpdateEnd:
                SetState("更新完成");
                break;
            case EventID.Event_OnVersionMsgBox when param is OnVersionMsgBoxParam p:
                ShowMsg(p.msg, p.btnText, p.callback);
                break;
        }
    }

    private void SetState(string? text)
    {
        if (IsAlive(mStateText)) mStateText.Value = text ?? "";
    }
}
