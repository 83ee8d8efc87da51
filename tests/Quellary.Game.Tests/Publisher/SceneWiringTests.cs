/*
 * Checks how the click manager connects the controls of a scene to the adverts named in the list.
 * Controls created before CreateManagers are wired in its first frame, and those of a scene loaded
 * later in the frame after the load. A click or a changed toggle then ends in a host call, and the
 * tests compare the complete sequence of these calls, so a missing or doubled connection shows.
 */
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Publisher;

namespace Quellary.Game.Tests.Publisher;

public sealed class SceneWiringTests
{
    /// <summary>
    /// "start" leads to ShowADOnStart and "pause" to ShowADOnPause. The toggle lists stay empty.
    /// </summary>
    private static ADList Lists() => new()
    {
        按钮列表 = new BtnList { 游戏启动的按钮 = ["start"], 游戏暂停的按钮 = ["pause"] },
        触发器列表 = new TogList(),
    };

    [Fact]
    public void A_button_of_the_scene_triggers_its_advert_when_clicked()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), Lists());
        var start = Button(fixture.Scene, "start");
        fixture.CreateManagers();

        start.SimulateClick();

        Assert.Equal(["ShowADOnStart"], fixture.Host.Methods);
        Assert.Contains(fixture.Sink.Lines, l => l.Message == "新场景已加载，场景名字publisher");
    }

    [Fact]
    public void A_toggle_is_wired_by_its_value_and_a_backdrop_is_not_a_button()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), Lists());
        var toggleObject = fixture.Scene.CreateObject("pause");
        toggleObject.AddComponent<Button>();
        // The object carries a Button as well, yet it must be wired only as a toggle; wired as
        // both, it would also turn up in WiredButtons. Its name is found in the button lists, as
        // the toggle lists are empty.
        var toggle = toggleObject.AddComponent<Toggle>();
        var backdrop = Button(fixture.Scene, "start");
        // A button that cannot be navigated to counts as a backdrop and is skipped, although its
        // name is in the list.
        backdrop.IsNavigable = false;
        var (_, clicks) = fixture.CreateManagers();

        toggle.Value = true;
        backdrop.SimulateClick();

        Assert.Equal(["ShowADOnPause"], fixture.Host.Methods);
        Assert.Empty(clicks.WiredButtons);
        Assert.Equal([toggle], clicks.WiredToggles);
    }

    [Fact]
    public void Loading_a_new_scene_wires_it_once_and_the_manager_moves_along()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), Lists());
        var (_, clicks) = fixture.CreateManagers();
        fixture.Context.Scenes.Register(new SceneDefinition("next", scene =>
        {
            Button(scene, "pause");
            return [];
        }));

        // Index 0 is the scene just registered. The frame after the load is needed for the manager
        // to wire the new button.
        var next = fixture.Context.Scenes.Load(0);
        fixture.Loop.RunFrame(1f / 60);
        next.Find("pause")!.GetComponent<Button>()!.SimulateClick();

        // The manager's object has to survive the load, or nothing would be left to wire the new
        // scene.
        Assert.Same(next, clicks.SceneObject.Scene);
        Assert.Equal(["ShowADOnPause"], fixture.Host.Methods);
        Assert.Single(fixture.Sink.Lines, l => l.Message == "新场景已加载，场景名字next");
    }

    [Fact]
    public void A_button_kept_across_a_load_is_wired_again_but_triggers_once()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), Lists());
        var kept = Button(fixture.Scene, "start");
        fixture.Context.Scenes.DontDestroyOnLoad(kept.SceneObject);
        var (_, clicks) = fixture.CreateManagers();
        fixture.Context.Scenes.Register(new SceneDefinition("next", _ => []));

        fixture.Context.Scenes.Load(0);
        fixture.Loop.RunFrame(1f / 60);
        kept.SimulateClick();

        // The kept button goes through wiring in both scenes. A second handler added to the first
        // would make two calls here.
        Assert.Equal(["ShowADOnStart"], fixture.Host.Methods);
        Assert.Contains(kept, clicks.WiredButtons);
    }

    private static Button Button(Scene scene, string name)
    {
        var sceneObject = scene.CreateObject(name);
        sceneObject.AddComponent<Image>();
        return sceneObject.AddComponent<Button>();
    }
}
