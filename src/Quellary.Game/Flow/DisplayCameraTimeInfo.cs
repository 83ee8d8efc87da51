using System.Globalization;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>Shows the local date and time on the label on the same object, like a camera's date stamp.</summary>
public sealed class DisplayCameraTimeInfo : Component
{
    private long _shownSecond = long.MinValue;

    public Label? SelfLabel { get; private set; }

    /// <summary>The local clock; a read-out of the player's wall time, not simulation time.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.Now;

    /// <summary>The read-out for a moment: "dd/MM/yyyy", a line break, then the culture's long time.</summary>
    public static string Format(DateTimeOffset now, CultureInfo culture) =>
        now.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture) + "\n" + now.ToString("T", culture);

    protected override void Awake() => SelfLabel = GetComponent<Label>();

    protected override void Update()
    {
        if (SelfLabel is null)
        {
            return;
        }
        var now = Clock();
        // The text only changes once a second, so it is rebuilt only then.
        var second = now.ToUnixTimeSeconds();
        if (second == _shownSecond)
        {
            return;
        }
        _shownSecond = second;
        SelfLabel.Text = Format(now, CultureInfo.CurrentCulture);
    }
}
