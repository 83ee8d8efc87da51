/*
 * Gathers texts from two places: the string literals in the built Quellary.Game.dll, read from its
 * metadata without loading the assembly, and the string values of the JSON files under assets. All
 * chains the two, and StripMarkup takes the formatting tags out of a text. Paths start from the
 * repository root, found by walking up from the test output directory.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quellary.Game.Tests.Text;

/// <summary>Every text the game can put on screen: its string literals and the string values of its data files.</summary>
internal static partial class GameTexts
{
    /// <summary>
    /// Computed once when the class is initialised, so a missing root surfaces as a
    /// TypeInitializationException at the first use of any member.
    /// </summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    public static string AssetsDirectory => Path.Combine(RepositoryRoot, "assets");

    public static string FontPath(string style) => Path.Combine(AssetsDirectory, "fonts", $"QuellarySans-{style}.otf");

    /// <summary>Each text as written, with where it came from.</summary>
    public static IEnumerable<(string Source, string Text)> All() => Literals().Concat(AssetStrings());

    public static string StripMarkup(string text) => Markup().Replace(text, "");

    private static IEnumerable<(string Source, string Text)> Literals()
    {
        var assembly = Path.Combine(AppContext.BaseDirectory, "Quellary.Game.dll");
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var texts = new List<(string, string)>();
        // Offset 0 of the user string heap is the reserved empty entry, so the walk starts at 1.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < reader.GetHeapSize(HeapIndex.UserString))
        {
            // Literals are taken whatever their use, so log messages and keys are included along
            // with texts meant for the screen.
            texts.Add(("Quellary.Game.dll", reader.GetUserString(handle)));
            handle = reader.GetNextHandle(handle);
        }

        return texts;
    }

    private static IEnumerable<(string Source, string Text)> AssetStrings()
    {
        // The trailing separator limits the match to this directory; a sibling such as fonts-old
        // would otherwise be skipped as well.
        var fonts = Path.Combine(AssetsDirectory, "fonts") + Path.DirectorySeparatorChar;
        // EnumerateFiles promises no order, so sorting keeps the results stable.
        foreach (var file in Directory.EnumerateFiles(AssetsDirectory, "*.json", SearchOption.AllDirectories).Order())
        {
            if (file.StartsWith(fonts, StringComparison.Ordinal))
            {
                continue;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var source = Path.GetRelativePath(RepositoryRoot, file);
            foreach (var text in StringValues(document.RootElement))
            {
                yield return (source, text);
            }
        }
    }

    private static IEnumerable<string> StringValues(JsonElement element)
    {
        // A stack replaces recursion, so values come out last first: ["a", "b"] yields b and then
        // a. Callers must not count on document order.
        var pending = new Stack<JsonElement>();
        pending.Push(element);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    yield return e.GetString()!;
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                    {
                        pending.Push(item);
                    }

                    break;
                case JsonValueKind.Object:
                    foreach (var property in e.EnumerateObject())
                    {
                        // Only the value is followed, so property names aren't reported as texts.
                        // Numbers, booleans and nulls match no case and are dropped.
                        pending.Push(property.Value);
                    }

                    break;
            }
        }
    }

    private static string FindRepositoryRoot()
    {
        // Parent is null above the file system root, which ends the search and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quellary.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Quellary.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Matches a six-digit hex colour, its end mark [-], and opening or closing b, sup and c tags.
    /// "[FF0000]Go[-]" becomes "Go", while other bracketed text such as "[x]" stays.
    /// </summary>
    [GeneratedRegex(@"\[[0-9A-Fa-f]{6}\]|\[-\]|\[/?(?:b|sup|c)\]")]
    private static partial Regex Markup();
}
