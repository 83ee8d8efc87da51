using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>The host's short notices ("toasts"): one line over every screen for a few real seconds, then it fades.</summary>
/// <remarks>
/// Unlike the in-game message strip, whose clock stops under the pause and menu screens, a toast answers the press that
/// asked for it at once, wherever the player is, and keeps its time while the game is paused.
/// </remarks>
public sealed class ToastOverlay : Component
{
    public const float ShowSeconds = 2.5f;

    public const float FadeSeconds = 0.4f;

    private static readonly Singleton<ToastOverlay> InstanceSlot = new(SingletonPolicy.FirstWins);

    private float _age = float.PositiveInfinity;

    public static ToastOverlay? Instance => InstanceSlot.Instance;

    public Panel? Container { get; set; }

    public Label? TextLabel { get; set; }

    /// <summary>The toast on screen, or null.</summary>
    public string? VisibleText => Container is { SceneObject.ActiveSelf: true } ? TextLabel?.Text : null;

    /// <summary>Shows the text at once, replacing any toast still up.</summary>
    public void Show(string text)
    {
        if (TextLabel is not null)
        {
            TextLabel.Text = text;
        }
        _age = 0f;
        SetShown(true, 1f);
    }

    public void Cancel()
    {
        _age = float.PositiveInfinity;
        SetShown(false, 0f);
    }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        Cancel();
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(_age))
        {
            return;
        }
        _age += Time.UnscaledDeltaTime;
        if (_age >= ShowSeconds)
        {
            Cancel();
            return;
        }
        SetShown(true, Math.Clamp((ShowSeconds - _age) / FadeSeconds, 0f, 1f));
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    private void SetShown(bool shown, float alpha)
    {
        if (Container is null)
        {
            return;
        }
        Container.Alpha = alpha;
        Container.SceneObject.SetActive(shown);
    }
}
