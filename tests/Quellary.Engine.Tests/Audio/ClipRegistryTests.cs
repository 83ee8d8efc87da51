/*
 * Registers two factories under distinct names in the static clip registry and checks what comes
 * back by name: a new clip per request, null for an unregistered or differently cased name,
 * registration order in the name list, and a refused duplicate.
 */
using Quellary.Engine.Audio;

namespace Quellary.Engine.Tests.Audio;

public class ClipRegistryTests
{
    [Fact]
    public void Each_request_makes_a_fresh_clip_and_names_keep_their_order()
    {
        var made = 0;
        // The captured counter rises per factory call, so the names "test tick 1" and "test tick
        // 2" show that nothing is cached.
        ClipRegistry.Register("test tick", () => new AudioClip($"test tick {++made}", [0f, 0.5f], 8000));
        ClipRegistry.Register("test tock", () => new AudioClip("test tock", [0f], 8000));

        Assert.Equal("test tick 1", ClipRegistry.Create("test tick")!.Name);
        Assert.Equal("test tick 2", ClipRegistry.Create("test tick")!.Name);
        Assert.Null(ClipRegistry.Create("Test tick"));
        Assert.Null(ClipRegistry.Create("no such clip"));
        var names = ClipRegistry.Names.ToList();
        Assert.True(names.IndexOf("test tick") < names.IndexOf("test tock"));
        Assert.Throws<InvalidOperationException>(() => ClipRegistry.Register("test tock", () => new AudioClip("again", [0f], 8000)));
        // The refused duplicate must leave the first factory in place, so the name is not "again".
        Assert.Equal("test tock", ClipRegistry.Create("test tock")!.Name);
    }
}
