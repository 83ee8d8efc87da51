using System.Globalization;

namespace Quellary.Engine.UI;

/// <summary>The texts of a whole-number read-out ("prefix 42 suffix"), each built once and reused when the number comes back.</summary>
public sealed class NumberTexts(string prefix, string suffix)
{
    // Bounded so a read-out that never repeats costs what it did without the table.
    private const int MaxCached = 1024;

    private readonly Dictionary<int, string> _texts = [];

    public string Get(int value)
    {
        if (_texts.TryGetValue(value, out var text))
        {
            return text;
        }
        text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        if (_texts.Count < MaxCached)
        {
            _texts[value] = text;
        }
        return text;
    }
}
