/*
 * Fuzzes the map loader with damaged versions of map 1. CsCheck draws one to three mutations per
 * case, Apply turns them into bytes, and Check accepts a loaded map with a ground or a
 * MapLoadException whose message has the required shape. Replace, Remove and Repeat edit the JSON
 * tree at a place found by Walk, while Truncate and FlipBytes damage the serialized text. Once the
 * text has been damaged, tree edits later in the same case are skipped.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CsCheck;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Maps;
using Quellary.Game.Tests.Maps;
using Xunit.Abstractions;

namespace Quellary.Game.Tests.Fuzz;

/// <summary>Map 1 mutated at random: every file either loads or is refused with a message naming file, record and field.</summary>
public sealed partial class MapFuzzTests
{
    /// <summary>
    /// Read once and parsed anew by Apply for each case, so the edits of one case cannot leak into
    /// the next.
    /// </summary>
    private static readonly byte[] MapText = File.ReadAllBytes(MapAssets.Path(1));

    /// <summary>
    /// Wrong types, empty containers and numbers at or past a limit: 1e39 is too big for a float
    /// and long.MaxValue for an int. Must stay above Mutation, whose initializer reads the length,
    /// because static initializers run in textual order.
    /// </summary>
    private static readonly JsonNode?[] Replacements =
    [
        "NaN", "Infinity", 1e39, -1e39, -1, 0, 1e9, int.MaxValue, long.MaxValue, "", new string('x', 5_000), null, true,
        new JsonArray(), new JsonObject(), new JsonArray(1, 2, 3), "Road", "x", 0.5,
    ];

    private readonly ITestOutputHelper _output;

    public MapFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// After the file name the message needs a non-empty part without a colon, then a colon and
    /// some text, as in "Map file 'fuzz.json': a.b: c".
    /// </summary>
    [GeneratedRegex(@"^Map file 'fuzz\.json': [^\s:][^:]*: \S")]
    private static partial Regex NamesFileAndRecord();

    /// <summary>
    /// Path steps are drawn without knowing the tree; Walk brings them into range with a remainder.
    /// The replacement index is drawn up to the last valid one, as it is used directly.
    /// </summary>
    private static Gen<MapMutation> Mutation { get; } =
        Gen.Select(Gen.Enum<MapMutationKind>(), Gen.Int[0, int.MaxValue].Array[1, 8], Gen.Int[0, Replacements.Length - 1], Gen.Int[0, 20_000],
            (kind, path, replacement, amount) => new MapMutation(kind, path, replacement, amount));

    [Fact]
    public void Mutated_maps_load_or_are_refused_naming_the_file_the_record_and_the_field()
    {
        var cases = FuzzRuns.Cases("QUELLARY_FUZZ_MAP_CASES", 25);
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        // One thread, because the lambda updates the captured slowest time without a lock and the
        // timings should not overlap.
        Mutation.Array[1, 3].Sample(mutations =>
        {
            var started = clock.Elapsed;
            Check(mutations);
            slowest = TimeSpan.FromTicks(Math.Max(slowest.Ticks, (clock.Elapsed - started).Ticks));
        }, writeLine: _output.WriteLine, iter: cases, threads: 1, print: m => string.Join("; ", m.Select(x => x.ToString())));
        _output.WriteLine($"{cases} map cases, {clock.Elapsed.TotalMilliseconds / cases:F1} ms per case, slowest {slowest.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Catches MapLoadException alone, so another exception type escaping the loader fails the
    /// case.
    /// </summary>
    private static void Check(MapMutation[] mutations)
    {
        var bytes = Apply(mutations);
        try
        {
            var map = MapLoader.Parse("fuzz.json", bytes, new Log());
            Assert.NotNull(map.Ground);
        }
        catch (MapLoadException refused)
        {
            Assert.Matches(NamesFileAndRecord(), refused.Message);
        }
    }

    private static byte[] Apply(MapMutation[] mutations)
    {
        var root = JsonNode.Parse(MapText)!;
        var text = (byte[]?)null;
        foreach (var mutation in mutations)
        {
            if (mutation.Kind is MapMutationKind.Truncate or MapMutationKind.FlipBytes)
            {
                // Serializes the tree as edited so far, the first time bytes are damaged; further
                // byte damage then builds on the same text.
                text ??= Encoding.UTF8.GetBytes(root.ToJsonString());
                text = mutation.Kind == MapMutationKind.Truncate ? text[..(mutation.Amount * 37 % text.Length)] : Flip(text, mutation.Amount);
                continue;
            }
            if (text is not null)
            {
                // Byte damage first made the text no longer a tree to edit; later edits are moot.
                continue;
            }
            Edit(root, mutation);
        }
        return text ?? Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Edit(JsonNode root, MapMutation mutation)
    {
        var (parent, key, index) = Walk(root, mutation.Path);
        // A JsonNode can have one parent only, so the shared replacement is cloned before it goes
        // into the tree. A null entry stays null and is written as JSON null.
        var replacement = Replacements[mutation.Replacement]?.DeepClone();
        switch (mutation.Kind)
        {
            case MapMutationKind.Replace when key is not null:
                parent[key] = replacement;
                break;
            case MapMutationKind.Replace:
                parent[index] = replacement;
                break;
            case MapMutationKind.Remove when key is not null:
                parent.AsObject().Remove(key);
                break;
            case MapMutationKind.Remove:
                parent.AsArray().RemoveAt(index);
                break;
            // Appends up to 20,000 clones of the chosen element to its array, which tests long
            // lists. A property of an object cannot be repeated, so that case changes nothing.
            case MapMutationKind.Repeat when parent is JsonArray array:
                var copy = array[index];
                for (var i = 0; i < mutation.Amount; i++)
                {
                    array.Add(copy?.DeepClone());
                }
                break;
            case MapMutationKind.Repeat:
                break;
        }
    }

    /// <summary>Follows the drawn path down the tree; returns the last container and the child's key or index in it.</summary>
    private static (JsonNode Parent, string? Key, int Index) Walk(JsonNode root, int[] path)
    {
        var parent = root;
        string? key = null;
        var index = 0;
        for (var depth = 0; depth < path.Length; depth++)
        {
            // The remainder makes any step fit: step 7 in an array of 3 picks index 1. In an
            // object the index keeps the value of an earlier array, so callers must test the key
            // first.
            var step = path[depth];
            JsonNode? child;
            switch (parent)
            {
                case JsonObject obj when obj.Count > 0:
                    var property = obj.ElementAt(step % obj.Count);
                    (key, child) = (property.Key, property.Value);
                    break;
                case JsonArray arr when arr.Count > 0:
                    (key, index) = (null, step % arr.Count);
                    child = arr[index];
                    break;
                default:
                    throw new InvalidOperationException("the walk only enters containers with children");
            }
            // An empty container has no child to edit, so the edit lands on the container itself.
            if (child is not (JsonObject { Count: > 0 } or JsonArray { Count: > 0 }) || depth == path.Length - 1)
            {
                return (parent, key, index);
            }
            parent = child;
        }
        return (parent, key, index);
    }

    /// <summary>
    /// Changes one to six bytes; seed 20,000 gives 3, since 20,000 % 6 is 2. The XOR mask runs from
    /// 1 to 255 and never 0, so a flip does change its byte, and the same seed repeats the same
    /// damage.
    /// </summary>
    private static byte[] Flip(byte[] text, int seed)
    {
        var flipped = (byte[])text.Clone();
        var random = new Random(seed);
        for (var i = 0; i < 1 + seed % 6; i++)
        {
            flipped[random.Next(flipped.Length)] ^= (byte)(1 + random.Next(255));
        }
        return flipped;
    }
}

internal enum MapMutationKind
{
    Replace,
    Remove,
    Repeat,
    Truncate,
    FlipBytes,
}

internal sealed record MapMutation(MapMutationKind Kind, int[] Path, int Replacement, int Amount)
{
    /// <summary>
    /// Joins the path by hand, since the generated text of a record would show the array's type
    /// name and a failing case could not be read from the output.
    /// </summary>
    public override string ToString() => $"{Kind} path=[{string.Join(",", Path)}] replacement={Replacement} amount={Amount}";
}
