/*
 * Exercises the modal popup and the queue of in-game messages against a running game. The
 * constructor steps the game and puts the HUD on top, because the message clock stands still
 * otherwise. Tests then call the two managers directly and read their state, stepping frames where
 * time has to pass. Both managers are reached through static instances that belong to the current
 * fixture, so they are looked up on each use.
 */
using Quellary.Game.Audio;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Flow;

public sealed class PopupAndMessageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public PopupAndMessageTests()
    {
        _game.Step(2);
        // Messages only run their clock while the HUD is on top.
        ScreenManager.Instance!.SetScreen(ScreenManager.ScreenType.Ingame, true);
    }

    public void Dispose() => _game.Dispose();

    private static MessagePopupManager Popup => MessagePopupManager.Instance!;

    private static IngameMessageManager Messages => IngameMessageManager.Instance!;

    [Fact]
    public void A_question_answered_no_runs_only_the_no_answer_and_closes()
    {
        var answers = new List<string>();
        Popup.ShowMessage("通知", "Sure?", () => answers.Add("yes"), () => answers.Add("no"));
        Assert.True(Popup.IsShown);
        Assert.True(Popup.YesContainer!.ActiveSelf);
        Assert.False(Popup.OkContainer!.ActiveSelf);

        Popup.OnNoClick();
        // The popup is already closed here, so this late press must not run the yes answer; the
        // list would otherwise hold both words.
        Popup.OnYesClick();

        Assert.Equal(["no"], answers);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void An_information_dialog_shows_one_button_with_its_caption_and_beeps()
    {
        // Other code may have beeped during start-up, so the test compares the count before and
        // after instead of expecting 1.
        var beeps = BeepCount();

        Popup.ShowMessage("关于", "Body", null, "Got it");

        Assert.Equal("Got it", Popup.OkLabel!.Text);
        Assert.True(Popup.OkContainer!.ActiveSelf);
        Assert.False(Popup.NoContainer!.ActiveSelf);
        Assert.Equal(beeps + 1, BeepCount());
    }

    [Fact]
    public void Messages_sent_together_show_one_after_another_in_order()
    {
        Messages.ShowMessage("first", 1f, 0.5f, false);
        Messages.ShowMessage("second", 1f, 0.5f, false);
        Messages.ShowMessage("third", 1f, 0.5f, false);

        var seen = new List<string>();
        // Samples before each step so that the first message is caught at once, and records a text
        // when it differs from the last one recorded. The 400 frames are a bound by which all
        // three must have come and gone, as the final null check requires.
        for (var frame = 0; frame < 400; frame++)
        {
            var text = Messages.VisibleMessage;
            if (text is not null && (seen.Count == 0 || seen[^1] != text))
            {
                seen.Add(text);
            }
            _game.Step();
        }

        Assert.Equal(["first", "second", "third"], seen);
        Assert.Null(Messages.VisibleMessage);
    }

    [Fact]
    public void A_waiting_duplicate_is_dropped_and_a_duplicate_of_the_visible_one_is_queued()
    {
        Messages.ShowMessage("Cargo Loaded!", 2f, 1f, false);
        Messages.ShowMessage("Cargo Loaded!", 2f, 1f, false);
        Messages.ShowMessage("other", 2f, 1f, false);
        Messages.ShowMessage("other", 2f, 1f, false);

        // The first call goes straight on screen and leaves the queue empty. The second matches
        // just the visible message, so it waits; the third waits behind it; the fourth equals a
        // waiting entry and is dropped. Two entries remain.
        Assert.Equal(["Cargo Loaded!", "other"], Messages.MessageQueue.Select(m => m.Message));
    }

    [Fact]
    public void A_forced_message_replaces_the_visible_one_for_good()
    {
        Messages.ShowMessage("old", 5f, 1f, false);

        Messages.ShowMessage("Camera: Far", 1f, 0.2f, true);

        Assert.Equal("Camera: Far", Messages.VisibleMessage);
        // The replaced message must not go back into the queue, or it would reappear once the
        // forced one ends.
        Assert.Empty(Messages.MessageQueue);
    }

    [Fact]
    public void Pausing_freezes_a_message_and_resuming_continues_its_fade()
    {
        Messages.ShowMessage("hello", 3f, 1f, false);
        // Thirty frames stop the message partway through its fade-in, which leaves the alpha room
        // to rise after resuming.
        _game.Step(30);
        var age = Messages.ActiveMessageDisplayTime;
        var alpha = Messages.MessageContainer!.Alpha;

        GameManager.Instance!.SetPausedState(true);
        _game.Step(120);
        // Exact equality is intended: a paused frame must add nothing at all to the age or the
        // alpha.
        Assert.Equal(age, Messages.ActiveMessageDisplayTime);
        Assert.Equal(alpha, Messages.MessageContainer.Alpha);

        GameManager.Instance.SetPausedState(false);
        _game.Step(30);
        Assert.True(Messages.ActiveMessageDisplayTime > age);
        Assert.True(Messages.MessageContainer.Alpha > alpha);
    }

    /// <summary>
    /// The rows cover three cases: an icon without an advert, an icon with an advert for an English
    /// job result, and neither for Chinese wording, even where it reports a finished or failed job.
    /// </summary>
    [Theory]
    [InlineData("Trailer Attached!", "TrailerUnlink", false)]
    [InlineData("Fire Job Completed!", "checkmark", true)]
    [InlineData("Job Failed!\nOut of time", "cross", true)]
    [InlineData("工作完成了!\n拖车成功交付!", null, false)]
    [InlineData("任务失败!\n", null, false)]
    public void The_icon_follows_the_wording_and_results_fire_the_advert(string message, string? icon, bool advert)
    {
        // Forcing the message makes it visible within the call, so icon, advert and log can be
        // checked without stepping a frame.
        Messages.ShowMessage(message, 5f, 1f, true);

        var sprite = Messages.messageIcon!;
        Assert.Equal(icon is not null, sprite.SceneObject.ActiveSelf);
        if (icon is not null)
        {
            Assert.Equal(icon, sprite.SpriteName);
        }
        Assert.Equal(advert ? 1 : 0, _game.LogLines.Count("ShowADOnPlay"));
        Assert.True(_game.LogLines.Contains("Message: " + message));
    }

    private static int BeepCount() =>
        SoundManager.Instance!.SourceList[(int)SoundManager.SoundList.NotificationBeep]!.PlayCount;
}
