/*
 * Runs the wait on the screens that FuelManager opens when a tank runs dry. OnEnable restarts the
 * countdown, Update moves the dots and the meter until it ends and then shows the ready look, and
 * RefuelButtonClick resumes play once the time is up. The tanks are not touched here: FuelManager
 * has refilled them by then, so the wait only delays the return to the game.
 */
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Input;

namespace Quellary.Game.Vehicles;

/// <summary>The out-of-fuel and out-of-water screens' button: a wait in real time with moving dots, then continue.</summary>
public sealed class RefuelingButton : Component
{
    public enum Type
    {
        Fuel = 0,
        Water = 1,
    }

    public const string ReadyLabel = "继续 >";
    public const string ReadySprite = "选择卡车";

    private static readonly Singleton<RefuelingButton> InstanceSlot = new(SingletonPolicy.LastWins);

    private const string FuelWaitLabel = "加油";
    private const string WaterWaitLabel = "再充填";

    // Each wait label with none to three dots, padded to one width, made once: the dots move five times a second.
    private static readonly string[] FuelWaitLabels = Dotted(FuelWaitLabel);
    private static readonly string[] WaterWaitLabels = Dotted(WaterWaitLabel);

    public static RefuelingButton? Instance => InstanceSlot.Instance;

    public Type SelectedType { get; set; }

    public Label? FuelingLabel { get; set; }

    public Sprite? FuelingSprite { get; set; }

    public Color LabelWaitColor { get; set; } = new(1f, 0.85f, 0.4f);

    /// <summary>
    /// Must differ from LabelWaitColor, because Update takes a label in this colour as already
    /// switched to ready.
    /// </summary>
    public Color LabelReadyColor { get; set; } = Color.White;

    public float TotalReadyTime { get; set; } = 5f;

    /// <summary>
    /// Runs on below 0 after the wait ends; a click counts from 0 downwards.
    /// </summary>
    public float RemainingReadyTime { get; private set; } = 5f;

    public int CurWaitDots { get; private set; }

    public float TimeSinceLastLabelUpdate { get; private set; }

    public ProgressBar? RefuelMeter { get; set; }

    private string WaitLabel => SelectedType == Type.Fuel ? FuelWaitLabel : WaterWaitLabel;

    /// <summary>
    /// Indexed by CurWaitDots, which must stay within 0 to 3 to match the four texts.
    /// </summary>
    private string[] DottedWaitLabels => SelectedType == Type.Fuel ? FuelWaitLabels : WaterWaitLabels;

    private string WaitSprite => SelectedType == Type.Fuel ? "加油站" : "消防带";

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnEnable()
    {
        // Whichever out-of screen is showing owns the refuel action.
        InstanceSlot.Claim(this);
        RemainingReadyTime = TotalReadyTime;
        CurWaitDots = 0;
        TimeSinceLastLabelUpdate = 0f;
        if (FuelingLabel is not null)
        {
            FuelingLabel.Text = WaitLabel;
            FuelingLabel.Color = LabelWaitColor;
        }
        FuelingSprite?.SpriteName = WaitSprite;
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    protected override void Update()
    {
        // Unscaled time, because the game is paused behind this screen and scaled time may stand
        // still.
        var dt = Time.UnscaledDeltaTime;
        RemainingReadyTime -= dt;
        TimeSinceLastLabelUpdate += dt;
        // With 5 seconds in total and 2 left the meter shows 0.6. A total of 0 counts as full and
        // avoids a division by zero.
        var fill = TotalReadyTime > 0f ? 1f - RemainingReadyTime / TotalReadyTime : 1f;
        if (RemainingReadyTime > 0f)
        {
            RefuelMeter?.Value = fill;
            if (TimeSinceLastLabelUpdate > 0.2f)
            {
                TimeSinceLastLabelUpdate = 0f;
                // Steps through 0, 1, 2, 3 and back to 0, one step for each 0.2 seconds or so.
                CurWaitDots = CurWaitDots + 1 > 3 ? 0 : CurWaitDots + 1;
                if (FuelingLabel is not null)
                {
                    FuelingLabel.Text = DottedWaitLabels[CurWaitDots];
                    if (FuelingLabel.Color != LabelWaitColor)
                    {
                        FuelingLabel.Color = LabelWaitColor;
                    }
                }
                if (FuelingSprite is not null && FuelingSprite.SpriteName != WaitSprite)
                {
                    FuelingSprite.SpriteName = WaitSprite;
                }
            }
            return;
        }
        // The label's colour doubles as the done flag, so the ready look is written once and not
        // every frame. Without a label, neither the ready sprite nor the final meter value is set.
        if (FuelingLabel is null || FuelingLabel.Color == LabelReadyColor)
        {
            return;
        }
        FuelingLabel.Text = ReadyLabel;
        FuelingLabel.Color = LabelReadyColor;
        FuelingSprite?.SpriteName = ReadySprite;
        RefuelMeter?.Value = fill;
    }

    /// <summary>
    /// Dots and spaces add up to three characters: one dot is followed by two spaces, three dots by
    /// none.
    /// </summary>
    private static string[] Dotted(string label) => [.. Enumerable.Range(0, 4).Select(dots => label + new string('.', dots) + new string(' ', 3 - dots))];

    public void RefuelButtonClick()
    {
        // Tests the countdown itself and not the label, so a click during the wait does nothing
        // even if no label is set.
        if (RemainingReadyTime > 0f)
        {
            return;
        }
        GameManager.Instance?.SetPausedState(false);
        Time.TimeScale = 1f;
        ScreenManager.Instance?.SetScreen(ScreenManager.ScreenType.Ingame, true);
        if (InputManager.Instance is { } input)
        {
            // Input left on the touch axes while the screen was up must not drive the truck as
            // play resumes.
            input.SetAxis(InputManager.VerticalTouchInput, 0f);
            input.SetAxis(InputManager.HorizontalTouchInput, 0f);
            input.SetAxis(InputManager.AccelerationInput, 0f);
        }
    }
}
