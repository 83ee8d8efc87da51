using System.Text;

namespace Quellary.Game.Persistence;

/// <summary>The scramble and the URL escape that turn a record's Base64 text into its stored text, and back.</summary>
internal static class SaveTextCodec
{
    public const int KeyLength = 14;

    /// <summary>Above this length only every step-th character is scrambled.</summary>
    public const int IterationLimit = 500;

    private const string EscapedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Distance between scrambled positions for a text of <paramref name="length"/> characters.</summary>
    public static int Step(int length) => length >= IterationLimit ? length / IterationLimit : 1;

    /// <summary>How many positions are scrambled in a text of <paramref name="length"/> characters.</summary>
    public static int Count(int length) => length == 0 ? 0 : length / Step(length);

    /// <summary>XORs every step-th character with the key; applying it twice gives the text back.</summary>
    public static string Scramble(string text, string key)
    {
        var chars = text.ToCharArray();
        var step = Step(chars.Length);
        var count = Count(chars.Length);
        for (var k = 0; k < count; k++)
        {
            var p = k * step;
            chars[p] = (char)(chars[p] ^ key[p % KeyLength]);
        }
        return new string(chars);
    }

    public static string Escape(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || EscapedCharacters.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }
        return escaped.ToString();
    }

    /// <summary>Reverses <see cref="Escape"/>; a "%" without two hexadecimal digits after it stays as it is.</summary>
    public static string Unescape(string text)
    {
        var bytes = new List<byte>(text.Length);
        var literalStart = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var isSpace = c == '+';
            var isByte = c == '%' && i + 2 < text.Length && char.IsAsciiHexDigit(text[i + 1]) && char.IsAsciiHexDigit(text[i + 2]);
            if (!isSpace && !isByte)
            {
                continue;
            }
            AddUtf8(bytes, text.AsSpan(literalStart, i - literalStart));
            if (isSpace)
            {
                bytes.Add((byte)' ');
            }
            else
            {
                bytes.Add((byte)((HexValue(text[i + 1]) << 4) | HexValue(text[i + 2])));
                i += 2;
            }
            literalStart = i + 1;
        }
        AddUtf8(bytes, text.AsSpan(literalStart));
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static void AddUtf8(List<byte> bytes, ReadOnlySpan<char> literal)
    {
        if (!literal.IsEmpty)
        {
            bytes.AddRange(Encoding.UTF8.GetBytes(literal.ToArray()));
        }
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
