/*
 * Checks when the play-time reminders appear and what they lead to, in the desktop and publisher
 * editions. Two timers are involved: the periodic reminder of Zv_PausePanelManager and the
 * count-down tip of TipTimer, which the desktop scene lacks. Tests bracket each due time,
 * asserting nothing just before it and a panel just after. Both timers follow game time, which
 * stops while the pause panel is open, so waits on that panel use real time instead. The last
 * tests cover tips requested by a host through ShowTip.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Front;

namespace Quellary.Game.Tests.Front;

public sealed class ReminderTests
{
    // Coarse frames for long stretches: the timers run on game time, which these frames advance just the same.
    private const float LongFrame = 0.25f;

    [Fact]
    public void The_desktop_scene_shows_no_reminder_and_no_count_down_in_twenty_minutes()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        var shown = false;
        while (world.Context.Time.Time < 20 * 60)
        {
            world.Step(1, LongFrame);
            // Latches, so a panel that appeared and closed again during the twenty minutes would
            // still be caught.
            shown |= world.Reminder.TipPanel!.ActiveSelf;
        }

        Assert.False(shown);
        Assert.Null(world.Context.Scenes.Active!.FindComponent<TipTimer>());
    }

    [Fact]
    public void The_desktop_reminder_comes_after_forty_five_minutes()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        // 45 minutes are 2700 s; the test looks one second either side, which leaves room for the
        // coarse frames.
        world.StepUntilGameTime(2699, LongFrame);
        Assert.False(world.Reminder.TipPanel!.ActiveSelf);
        world.StepUntilGameTime(2701, LongFrame);
        Assert.True(world.Reminder.TipPanel.ActiveSelf);
    }

    [Fact]
    public void The_publisher_reminder_comes_after_45_s_then_every_30_s_and_opens_the_pause_panel()
    {
        using var world = new FrontWorld(FrontEdition.Publisher);
        var reminder = world.Reminder;
        world.StepUntilGameTime(44.9);
        Assert.False(reminder.TipPanel!.ActiveSelf);
        world.StepUntilGameTime(45.05);
        Assert.True(reminder.TipPanel.ActiveSelf);
        Assert.Equal("健康游戏提醒：请合理安排游戏时间。", reminder.TipPanelText!.Text);

        FrontWorld.Click(reminder.TipPanelButton!);
        Assert.False(reminder.TipPanel.ActiveSelf);
        Assert.True(reminder.PausePanel!.ActiveSelf);
        Assert.Equal("truck", reminder.PausePanelImage!.SpriteName);
        Assert.Equal(0f, world.Context.Time.TimeScale);
        // The panel has set the time scale to 0, so waiting on game time would never end. Its
        // button accepts a press after about two real seconds.
        world.StepUntilRealtime(world.Context.Time.UnscaledTime + 2.05);
        FrontWorld.Click(reminder.PausePanelButton!);
        Assert.Equal(1f, world.Context.Time.TimeScale);

        // The next reminder is due at 45 + 30 = 75 s of game time. The real seconds spent on the
        // pause panel do not count towards it.
        world.StepUntilGameTime(74.9);
        Assert.False(reminder.TipPanel.ActiveSelf);
        world.StepUntilGameTime(75.05);
        Assert.True(reminder.TipPanel.ActiveSelf);
    }

    [Fact]
    public void The_count_down_tip_comes_after_60_s_counts_three_two_one_and_then_opens_the_pause_panel()
    {
        using var world = new FrontWorld(FrontEdition.Publisher);
        var tip = world.Context.Scenes.Active!.FindComponent<TipTimer>()!;
        world.StepUntilGameTime(59.9);
        Assert.False(tip.TipPanel!.ActiveSelf);

        var seen = new List<string>();
        // Runs from 59.9 s past the end of the count at about 63 s. Frames of normal length make
        // sure that no digit is skipped, and each text is recorded once, when it changes.
        while (world.Context.Time.Time < 63.5)
        {
            world.Step();
            if (tip.TipPanel.ActiveSelf && (seen.Count == 0 || seen[^1] != tip.Confirm_Text!.Text))
            {
                seen.Add(tip.Confirm_Text!.Text);
                // The button must stay disabled during the digits and open together with the
                // confirm caption.
                Assert.Equal(tip.Confirm_Text.Text == "确认", tip.Confirm_btn!.IsEnabled);
            }
        }
        Assert.Equal(["3", "2", "1", "确认"], seen);

        FrontWorld.Click(tip.Confirm_btn!);
        Assert.False(tip.TipPanel.ActiveSelf);
        Assert.True(world.Canvas.PausePanel!.ActiveSelf);
        Assert.Equal("继续游戏", world.Canvas._infoText!.Text);
    }

    [Fact]
    public void The_count_down_tip_repeats_every_48_s()
    {
        using var world = new FrontWorld(FrontEdition.Publisher);
        var tip = world.Context.Scenes.Active!.FindComponent<TipTimer>()!;
        world.StepUntilGameTime(61);
        // Closes the tip about a second after it appeared. The next one is still due at 60 + 48 =
        // 108 s, so the interval runs from the tip's appearance and not from its closing, which
        // would give about 109 s.
        tip.TipPanel!.SetActive(false);
        world.StepUntilGameTime(107.9);
        Assert.False(tip.TipPanel.ActiveSelf);
        world.StepUntilGameTime(108.1);
        Assert.True(tip.TipPanel.ActiveSelf);
    }

    [Fact]
    public void A_host_tip_with_a_call_back_renames_its_object_keeps_the_reminder_off_and_calls_back_when_the_pause_panel_closes()
    {
        using var world = new FrontWorld(FrontEdition.Publisher);
        var target = world.Context.Scenes.Active!.CreateObject("Shop");
        var receiver = target.AddComponent<CallBackReceiver>();
        var reminder = world.Reminder;

        // The arguments are the object to call back, the name of its method, the value to hand
        // over and the text to show.
        reminder.ShowTip(target, "Reward", "50", "看完视频领奖励");
        // The object carries the suffix while its call is pending and gets its own name back after
        // the call, as checked below.
        Assert.Equal("Shop_QOTL", target.Name);
        Assert.Equal("看完视频领奖励", reminder.TipPanelText!.Text);
        Assert.Contains(world.Lines.Lines, l => l.Message == "Shop(Shop_QOTL)的 Reward 方法调用了弹窗.\n值为：50 ,提示信息为： 看完视频领奖励");

        // The periodic reminder at 45 s must not overwrite the pending tip.
        world.StepUntilGameTime(46);
        Assert.Equal("看完视频领奖励", reminder.TipPanelText.Text);

        FrontWorld.Click(reminder.TipPanelButton!);
        world.StepUntilRealtime(world.Context.Time.UnscaledTime + 2.05);
        FrontWorld.Click(reminder.PausePanelButton!);
        // Closing the panel does not call back at once; the call follows a short stretch of game
        // time later, which can pass because closing restored the time scale.
        Assert.Null(receiver.Received);
        world.StepUntilGameTime(world.Context.Time.Time + 0.15);

        Assert.Equal("50", receiver.Received);
        Assert.Equal("Shop", target.Name);
        Assert.Null(Zv_PausePanelManager.PendingObject);
        Assert.Contains(world.Lines.Lines, l => l.Message == "CallBack");
    }

    [Fact]
    public void A_plain_host_tip_shows_its_text_as_written()
    {
        using var world = new FrontWorld(FrontEdition.Desktop);
        // Sends the tip by method name, as a host would; true means that a receiver was found.
        Assert.True(world.Reminder.SceneObject.SendMessage("ShowTip", "[FF0000]活动开始"));
        Assert.True(world.Reminder.TipPanel!.ActiveSelf);
        // The bracketed colour code must stay visible as text, where a label with markup would
        // swallow it.
        Assert.Equal("[FF0000]活动开始", world.Reminder.TipPanelText!.PlainText);
    }

    private sealed class CallBackReceiver : Component
    {
        public string? Received { get; private set; }

        /// <summary>
        /// Found by its name, which the test passes as the string "Reward", so the two must be
        /// renamed together.
        /// </summary>
        [MessageReceiver]
        public void Reward(string value) => Received = value;
    }
}
