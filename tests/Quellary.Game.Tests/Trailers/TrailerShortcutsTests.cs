/*
 * Compares the trailer keys with the keyboard names in the button map, so that one press cannot
 * set off two actions.
 */
using Quellary.Game.Scenes;
using Quellary.Game.Trailers;

namespace Quellary.Game.Tests.Trailers;

public sealed class TrailerShortcutsTests
{
    [Fact]
    public void No_trailer_key_also_works_a_mapped_control()
    {
        var mapped = ButtonMap.Rows().SelectMany(row => row.KeyboardKeyName).ToHashSet();

        Assert.DoesNotContain(TrailerShortcuts.KeyboardKeys, mapped.Contains);
        Assert.Equal(TrailerShortcuts.KeyboardKeys.Count, TrailerShortcuts.KeyboardKeys.Distinct().Count());
    }
}
