/*
 * Drives the two update screens with hand-made events and checks the texts, fill amounts and
 * visibility they end up with. A test builds its screens through Screens, sends events through
 * Send, which also runs a frame, and then reads the elements directly. The events travel over the
 * shared BrimEventManager, so a screen has to be built and enabled before the event it should
 * show. No version manager or download takes part.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Update;

namespace Brim.Host.Tests.Update;

public sealed class UpdateScreenTests : HostTest
{
    /// <summary>
    /// The total picks the unit for both numbers. 1048576 bytes still print as 1024.00K and one
    /// byte more switches to M. The downloaded size follows even when it rounds away: 512 bytes of
    /// 2097152 print as 0.00M. One screen shows downloaded and total, the other only the total, so
    /// each case carries two texts.
    /// </summary>
    [Theory]
    [InlineData(1048576L, 0L, "正在更新资源 (0.00K/1024.00K)", "正在更新资源 (1024.00K)")]
    [InlineData(1048577L, 0L, "正在更新资源 (0.00M/1.00M)", "正在更新资源 (1.00M)")]
    [InlineData(2097152L, 512L, "正在更新资源 (0.00M/2.00M)", "正在更新资源 (2.00M)")]
    [InlineData(1572864L, 524288L, "正在更新资源 (0.50M/1.50M)", "正在更新资源 (1.50M)")]
    [InlineData(0L, 0L, "正在更新资源 (0.00K/0.00K)", "正在更新资源 (0.00K)")]
    public void Progress_lines_share_the_unit_of_the_total(long total, long now, string withDownloaded, string totalOnly)
    {
        var (ui, legacy) = (Screens.Ui(), Screens.Legacy());
        Send(EventID.Event_OnUpdateProgress, new OnUpdateProgressParam { totalUpdateSize = total, nowUpdatedSize = now });

        Assert.Equal(withDownloaded, ui.mStateText!.Value);
        Assert.Equal(totalOnly, legacy.mStateText!.Value);
    }

    /// <summary>
    /// The fill is now divided by total, so 100 of 400 gives 0.25. A total of zero has no quotient
    /// and must give a full bar, not NaN or an empty one.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 1f)]
    [InlineData(400L, 100L, 0.25f)]
    [InlineData(400L, 400L, 1f)]
    public void The_fill_is_downloaded_over_total_and_full_when_there_is_nothing_to_fetch(long total, long now, float fill)
    {
        var (ui, legacy) = (Screens.Ui(), Screens.Legacy());
        Send(EventID.Event_OnUpdateProgress, new OnUpdateProgressParam { totalUpdateSize = total, nowUpdatedSize = now });

        Assert.Equal(fill, ui.mFillter!.FillAmount);
        Assert.Equal(fill, legacy.progressImage!.FillAmount);
    }

    [Fact]
    public void The_box_shows_the_last_message_and_one_press_runs_only_its_callback()
    {
        var ui = Screens.Ui();
        // A frame passes before the first check, so the box is seen hidden on a running screen and
        // not just on a freshly built one.
        Engine.Frame();
        Assert.False(ui.messageBox!.ActiveSelf);
        var pressed = new List<string>();
        Send(EventID.Event_OnVersionMsgBox, new OnVersionMsgBoxParam { msg = "first", btnText = "A", callback = () => pressed.Add("first") });
        Send(EventID.Event_OnVersionMsgBox, new OnVersionMsgBoxParam { msg = "second", btnText = "B", callback = () => pressed.Add("second") });
        // A state line sent while the box is open must neither close it nor replace its message;
        // it goes to the state text, which is checked at the end.
        Send(EventID.Event_OnVersionState, new OnVersionStateParam { state = "正在检查更新" });

        Assert.True(ui.messageBox.ActiveSelf);
        Assert.Equal(("second", "B"), (ui.msgText!.Value, ui.btnText!.Value));
        // The second message replaced the first together with its callback, so this single press
        // may add only "second" to the list and must also close the box.
        ui.confirmBtn!.onClick.Invoke();

        Assert.False(ui.messageBox.ActiveSelf);
        Assert.Equal(["second"], pressed);
        Assert.Equal("正在检查更新", ui.mStateText!.Value);
    }

    [Fact]
    public void The_titled_screen_shows_the_product_name_and_hides_its_bar_for_state_lines()
    {
        // The title comes from this resource, so it has to be written before the screen is built
        // and enabled.
        Engine.WriteResource("AndroidAppConfig.json", """{"ProductName":"灰林","VERSION":"1.0.0"}""");
        var legacy = Screens.Legacy();
        Engine.Frame();
        Assert.Equal("灰林", legacy.mTitleText!.Value);
        Assert.False(legacy.bar!.ActiveSelf);

        // 50 of 100 sets the fill to 0.5. The end event below changes only the text, so the bar
        // must still be visible with that same fill; the next state line is what hides it.
        Send(EventID.Event_OnUpdateProgress, new OnUpdateProgressParam { totalUpdateSize = 100, nowUpdatedSize = 50 });
        Assert.True(legacy.bar.ActiveSelf);
        Send(EventID.Event_OnUpdateEnd, null);
        Assert.Equal(("更新完成", true, 0.5f), (legacy.mStateText!.Value, legacy.bar.ActiveSelf, legacy.progressImage!.FillAmount));
        Send(EventID.Event_OnVersionState, new OnVersionStateParam { state = "正在校对资源 1/3" });
        Assert.False(legacy.bar.ActiveSelf);
    }

    [Fact]
    public void Enabling_again_leaves_one_registration_and_a_disabled_screen_shows_nothing()
    {
        var ui = Screens.Ui();
        // Goes through off and on, then sets on a second time while already enabled, which must
        // not disturb the registration.
        ui.Enabled = false;
        ui.Enabled = true;
        ui.Enabled = true;
        var states = 0;
        // Cleared so that the text checked next can only come from the event sent below.
        ui.mStateText!.Value = "";
        // An independent handler that counts deliveries. Its final count of 2 shows that the
        // second event did go out, so the unchanged text is due to the screen being disabled.
        BrimEventManager.Inst.RegisterEvent(EventID.Event_OnVersionState, (_, _) => states++);
        Send(EventID.Event_OnVersionState, new OnVersionStateParam { state = "一" });
        Assert.Equal("一", ui.mStateText.Value);

        ui.Enabled = false;
        Send(EventID.Event_OnVersionState, new OnVersionStateParam { state = "二" });
        Assert.Equal("一", ui.mStateText.Value);
        Assert.Equal(2, states);
    }

    /// <summary>
    /// Runs a frame after sending, so the screens have had an update before a test reads them.
    /// </summary>
    private void Send(int id, BrimEventParam? param)
    {
        BrimEventManager.Inst.SendEvent(id, param);
        Engine.Frame();
    }

    /// <summary>
    /// Both screens with all their elements, as a scene gives them: the references are set before the screen is
    /// first enabled.
    /// </summary>
    private static class Screens
    {
        public static BrimVersionManagerUI Ui()
        {
            var root = new SceneObject("Screen", typeof(RectTransform));
            // The root stays inactive while the component is added and its fields are filled.
            // Activating it earlier would enable the screen with null references.
            root.SetActive(false);
            root.AddComponent<Canvas>();
            var box = Child(root, "Box");
            var ui = root.AddComponent<BrimVersionManagerUI>();
            ui.mFillter = Child(root, "Fill").AddComponent<Image>();
            ui.mStateText = Child(root, "State").AddComponent<Text>();
            ui.messageBox = box;
            ui.msgText = Child(box, "Msg").AddComponent<Text>();
            ui.confirmBtn = Child(box, "Button").AddComponent<Button>();
            ui.btnText = Child(ui.confirmBtn.SceneObject, "Label").AddComponent<Text>();
            root.SetActive(true);
            return ui;
        }

        public static UIVersionManager Legacy()
        {
            var root = new SceneObject("Legacy", typeof(RectTransform));
            root.SetActive(false);
            root.AddComponent<Canvas>();
            var box = Child(root, "Box");
            var bar = Child(root, "Bar");
            var legacy = root.AddComponent<UIVersionManager>();
            legacy.mTitleText = Child(root, "Title").AddComponent<Text>();
            legacy.mStateText = Child(root, "State").AddComponent<Text>();
            // The fill sits under the bar, unlike in the other screen, so hiding the bar takes the
            // fill with it. Its FillAmount can still be read.
            legacy.progressImage = Child(bar, "Fill").AddComponent<Image>();
            legacy.bar = bar;
            legacy.messageBox = box;
            legacy.msgText = Child(box, "Msg").AddComponent<Text>();
            legacy.confirmBtn = Child(box, "Button").AddComponent<Button>();
            legacy.btnText = Child(legacy.confirmBtn.SceneObject, "Label").AddComponent<Text>();
            root.SetActive(true);
            return legacy;
        }

        private static SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name, typeof(RectTransform));
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return o;
        }
    }
}
