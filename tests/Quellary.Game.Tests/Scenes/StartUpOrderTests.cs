/*
 * Each test adds managers to one object in a chosen order and hands the scene's components to
 * GameSceneBuilder.StartUpOrderBreaks, which returns a message for a manager made before another
 * that it needs. No frame is run in between.
 */
using Quellary.Engine;
using Quellary.Engine.Scene;
using Quellary.Game.Audio;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Persistence;
using Quellary.Game.Scenes;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Tests.Scenes;

public sealed class StartUpOrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from its own empty scene.
    /// </summary>
    private readonly Scene _scene = new EngineContext().Scenes.LoadEmpty("order");

    public void Dispose() => _scene.Teardown();

    [Fact]
    public void Managers_made_before_what_they_need_at_start_up_are_each_named_once()
    {
        var managers = _scene.CreateObject("Managers");
        managers.AddComponent<CameraManager>();
        managers.AddComponent<VehicleManager>();
        SoundManager.CreateWithSources(managers);
        managers.AddComponent<GameManager>();

        var breaks = GameSceneBuilder.StartUpOrderBreaks(_scene.Components);

        // Three messages in all and three different matches below mean that no pair is reported
        // twice.
        Assert.Equal(3, breaks.Count);
        Assert.Contains(breaks, b => b.StartsWith("GameManager is created before SaveDataManager", StringComparison.Ordinal));
        Assert.Contains(breaks, b => b.StartsWith("VehicleManager is created before SaveDataManager", StringComparison.Ordinal));
        Assert.Contains(breaks, b => b.StartsWith("CameraManager is created before SoundManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Managers_in_start_up_order_break_nothing()
    {
        var managers = _scene.CreateObject("Managers");
        // SaveDataManager precedes GameManager and VehicleManager, and SoundManager precedes
        // CameraManager, which satisfies the three pairs broken in the other test.
        managers.AddComponent<SaveDataManager>();
        SoundManager.CreateWithSources(managers);
        managers.AddComponent<GameManager>();
        managers.AddComponent<VehicleManager>();
        managers.AddComponent<CameraManager>();

        Assert.Empty(GameSceneBuilder.StartUpOrderBreaks(_scene.Components));
    }
}
