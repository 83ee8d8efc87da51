/*
 * Shows a tip panel again and again, each time making the player wait before confirming. Start
 * finds the panel and the button's text, hides the panel and schedules the first ShowTip, which
 * starts CountDown and schedules its own next run. Confirm raises the canvas controller's pause
 * panel event and hides the tip.
 */
using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.UI;

namespace Quellary.Game.Front;

/// <summary>A recurring tip whose confirm button counts down from three before it can be pressed; it then opens the pause panel.</summary>
public sealed class TipTimer : Component
{
    public const float FirstDelay = 60f;
    public const float RepeatDelay = 48f;
    public const int CountFrom = 3;

    public SceneObject? TipPanel { get; private set; }

    public Button? Confirm_btn { get; set; }

    public PlainText? Confirm_Text { get; private set; }

    public void ShowTip()
    {
        TipPanel?.SetActive(true);
        if (Confirm_btn is not null)
        {
            Confirm_btn.IsEnabled = false;
        }
        StartSequence(CountDown());
        // Counted from the showing, not from the confirmation: tips are due at 60, 108 and 156
        // seconds. A tip still open by then is locked and counted down afresh.
        Invoke(ShowTip, RepeatDelay);
    }

    protected override void Start()
    {
        // The panel must be the first child; with no children the countdown still runs, but no
        // panel appears.
        TipPanel = Transform.Children.Count > 0 ? Transform.Children[0].SceneObject : null;
        Confirm_Text = Confirm_btn?.SceneObject.GetComponentInChildren<PlainText>(includeInactive: true);
        TipPanel?.SetActive(false);
        Confirm_btn?.AddClickListener(Confirm);
        Invoke(ShowTip, FirstDelay);
    }

    private void Confirm()
    {
        Zv_CanvasController.RaiseShowPausePanel("继续游戏");
        TipPanel?.SetActive(false);
    }

    private IEnumerator CountDown()
    {
        // Shows 3, 2 and 1 for a second each, so the button unlocks after about three seconds.
        for (var count = CountFrom; count >= 1; count--)
        {
            SetConfirmText(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Seconds(1f);
        }
        SetConfirmText("确认");
        if (Confirm_btn is not null)
        {
            Confirm_btn.IsEnabled = true;
        }
    }

    private void SetConfirmText(string text)
    {
        if (Confirm_Text is not null)
        {
            Confirm_Text.Text = text;
        }
    }
}
