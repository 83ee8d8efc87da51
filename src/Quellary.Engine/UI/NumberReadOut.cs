using System.Globalization;

namespace Quellary.Engine.UI;

/// <summary>
/// A label's number read-out ("prefix 12.34 suffix"): the texts of a window of numbers around the shown one are built
/// and parsed together, so a read-out moving within the window shows each number without building anything.
/// </summary>
/// <remarks>
/// The number is a whole count of the last shown decimal (hundredths with two decimals). When it leaves the window,
/// the window moves to it: a speed stays inside one window, a growing distance moves it every <c>ahead</c> steps.
/// </remarks>
public sealed class NumberReadOut(string prefix, string suffix, int decimals, int behind, int ahead)
{
    private readonly Dictionary<int, PreparedText> _window = [];
    private Label? _preparedFor;

    /// <summary>Shows a number on the label, moving the window to it first when it lies outside.</summary>
    public void Show(Label label, int value)
    {
        if (!ReferenceEquals(label, _preparedFor) || !_window.TryGetValue(value, out var text))
        {
            MoveWindow(label, value);
            text = _window[value];
        }
        label.Show(text);
    }

    /// <summary>The text of a number as the read-out writes it.</summary>
    public string TextOf(int value)
    {
        if (decimals == 0)
        {
            return prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        var scale = (long)Math.Pow(10, decimals);
        var magnitude = Math.Abs((long)value);
        var sign = value < 0 ? "-" : "";
        var fraction = (magnitude % scale).ToString(CultureInfo.InvariantCulture).PadLeft(decimals, '0');
        return prefix + sign + (magnitude / scale).ToString(CultureInfo.InvariantCulture) + "." + fraction + suffix;
    }

    private void MoveWindow(Label label, int value)
    {
        _window.Clear();
        _preparedFor = label;
        var from = (long)value - behind;
        var to = (long)value + ahead;
        for (var v = Math.Max(int.MinValue, from); v <= Math.Min(int.MaxValue, to); v++)
        {
            _window[(int)v] = label.Prepare(TextOf((int)v));
        }
    }
}
