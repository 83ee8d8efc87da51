using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;
using Quellary.Engine.UI;

namespace Quellary.Game.Front;

/// <summary>Freezes the game while its pause panel shows; the panel's button wakes after two real seconds.</summary>
public sealed class Zv_PausePanelController : Component
{
    /// <summary>Real seconds before the panel's button can be pressed.</summary>
    public const float ButtonDelay = 2f;

    public float PauseTimeScale { get; private set; } = 1f;

    /// <summary>The panel's button.</summary>
    public Button? PanelButton { get; set; }

    protected override void OnEnable()
    {
        PauseTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (PanelButton is not null)
        {
            PanelButton.IsEnabled = false;
            StartSequence(EnableButtonLater(PanelButton));
        }
    }

    protected override void OnDisable() => Time.TimeScale = PauseTimeScale;

    private static IEnumerator EnableButtonLater(Button button)
    {
        yield return Wait.Realtime(ButtonDelay);
        button.IsEnabled = true;
    }
}
