/*
 * Checks which advert a clicked name triggers, how the list file is loaded and what happens when
 * it is bad, and that the shipped list fits the shipped scenes. ClickEvent is static and works on
 * the static list that the managers load in CreateManagers, so a test needs a running fixture
 * before it clicks. The recorded host calls show the outcome. The last two tests read the real
 * assets directory, which FindAssetsDirectory looks for above the test binaries.
 */
using Quellary.Game.Scenes;
using Quellary.Game.Tests.Fixtures;
using Quellary.Engine;
using Quellary.Engine.Diagnostics;
using Quellary.Game.Publisher;

namespace Quellary.Game.Tests.Publisher;

public sealed class ShowADManagerTests
{
    /// <summary>Every list holds its own name and the name shared with the list after it.</summary>
    private static ADList ChainedLists() => new()
    {
        按钮列表 = new BtnList
        {
            OV都弹广告按钮 = ["ov", "ov+oppo", "ov+play"],
            OPPO广告的按钮 = ["oppo", "ov+oppo", "oppo+vivo"],
            VIVO广告的按钮 = ["vivo", "oppo+vivo", "vivo+none"],
            不接广告的按钮 = ["none", "vivo+none", "none+play"],
            激励广告的按钮 = ["reward", "reward+play"],
            游戏操作的按钮 = ["play", "ov+play", "none+play", "reward+play", "play+start"],
            游戏启动的按钮 = ["start", "play+start", "start+pause"],
            游戏暂停的按钮 = ["pause", "start+pause", "pause+setting"],
            游戏设置的按钮 = ["setting", "pause+setting", "setting+back"],
            返回功能的按钮 = ["back", "setting+back", "back+old"],
            旧的广告的按钮 = ["old", "back+old"],
        },
    };

    /// <summary>
    /// The lists are searched in a fixed order and the first one holding the name decides alone.
    /// "ov+oppo" triggers both adverts of the first list, "oppo+vivo" only ShowOPPO, and
    /// "none+play" nothing, because the list without adverts comes before the play list. Names are
    /// compared with case, so "PLAY" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("ov", new[] { "ShowOPPO", "ShowVIVO" })]
    [InlineData("ov+play", new[] { "ShowOPPO", "ShowVIVO" })]
    [InlineData("ov+oppo", new[] { "ShowOPPO", "ShowVIVO" })]
    [InlineData("oppo", new[] { "ShowOPPO" })]
    [InlineData("oppo+vivo", new[] { "ShowOPPO" })]
    [InlineData("vivo", new[] { "ShowVIVO" })]
    [InlineData("vivo+none", new[] { "ShowVIVO" })]
    [InlineData("none", new string[0])]
    [InlineData("none+play", new string[0])]
    [InlineData("reward", new string[0])]
    [InlineData("reward+play", new string[0])]
    [InlineData("play", new[] { "ShowADOnPlay" })]
    [InlineData("play+start", new[] { "ShowADOnPlay" })]
    [InlineData("start", new[] { "ShowADOnStart" })]
    [InlineData("start+pause", new[] { "ShowADOnStart" })]
    [InlineData("pause", new[] { "ShowADOnPause" })]
    [InlineData("pause+setting", new[] { "ShowADOnPause" })]
    [InlineData("setting", new[] { "ShowADOnSetting" })]
    [InlineData("setting+back", new[] { "ShowADOnSetting" })]
    [InlineData("back", new[] { "ShowADOnBack" })]
    [InlineData("back+old", new[] { "ShowADOnBack" })]
    [InlineData("old", new string[0])]
    [InlineData("unlisted", new string[0])]
    [InlineData("PLAY", new string[0])]
    [InlineData("", new string[0])]
    public void A_click_triggers_the_advert_of_the_first_list_holding_the_name(string buttonName, string[] methods)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), ChainedLists());
        fixture.CreateManagers();

        ShowADManager.ClickEvent(buttonName);

        // Compares order and number as well, so an extra call from a later list would fail.
        Assert.Equal(methods, fixture.Host.Methods);
    }

    [Fact]
    public void Before_the_list_is_loaded_a_click_triggers_nothing()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), ChainedLists());
        // Only the advert manager is added and no frame is run, so nothing has loaded the click
        // manager's list.
        fixture.Scene.CreateObject(ZvADManager.ObjectName).AddComponent<ZvADManager>(m => m.AssetsDirectory = fixture.AssetsDirectory);

        ShowADManager.ClickEvent("play");

        // The list is static, so this also needs the list of any fixture disposed earlier to be
        // gone.
        Assert.Null(ShowADManager.ADList);
        Assert.Empty(fixture.Host.Calls);
    }

    /// <summary>
    /// An empty content stands for a missing file. The others are broken JSON, valid JSON with a
    /// null or wrongly typed list, and a file that is just null.
    /// </summary>
    public static TheoryData<string, string> BadLists() => new()
    {
        { "no file", "" },
        { "not JSON", "{ \"按钮列表\": [" },
        { "a list written as null", """{ "按钮列表": { "游戏操作的按钮": null } }""" },
        { "a list of numbers", """{ "按钮列表": { "游戏操作的按钮": [1, 2] } }""" },
        { "the file holds null", "null" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_missing_or_bad_list_file_warns_and_leaves_every_list_empty(string what, string content)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), rawList: content.Length == 0 ? null : content);
        fixture.CreateManagers();

        ShowADManager.ClickEvent("play");

        Assert.Empty(fixture.Host.Calls);
        // One warning from each manager's load of the same asset.
        Assert.True(fixture.Sink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("btnManager.json", StringComparison.Ordinal)) == 2, what);
        // The lists must be empty and not null even when the file says null, because ClickEvent
        // searches them without the file being valid.
        Assert.Empty(ShowADManager.ADList!.按钮列表.游戏操作的按钮);
        Assert.Empty(ZvADManager.ADList!.按钮列表.游戏操作的按钮);
        // The fallback list has the click tips turned off.
        Assert.True(ShowADManager.ADList.关闭Log);
    }

    /// <summary>
    /// The flag in the list means "off", so the tip is logged only when it is false.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Click_tips_are_logged_only_when_the_list_does_not_turn_them_off(bool tipsOff, bool logged)
    {
        var list = ChainedLists();
        list.关闭Log = tipsOff;
        using var fixture = new PublisherFixture(new RecordingHostBridge(), list);
        fixture.CreateManagers();

        ShowADManager.ShowClickTipe("clicked StartGameMap1");

        Assert.Equal(logged, fixture.Sink.Contains("clicked StartGameMap1"));
    }

    [Fact]
    public void The_first_click_manager_wins_and_a_later_copy_destroys_its_own_object()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge(), ChainedLists());
        var (_, first) = fixture.CreateManagers();
        var copy = fixture.Scene.CreateObject("Copy");
        // The copy sits on an object of its own, because it is the whole object that gets
        // destroyed and not just the component.
        copy.AddComponent<ShowADManager>();

        fixture.Loop.RunFrame(1f / 60);

        Assert.Same(first, ShowADManager.instance);
        // Both static accessors must lead to the same manager.
        Assert.Same(first, ShowADManager.ShowADOnAnyWhereInstance);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_shipped_list_loads_without_warnings_and_its_names_trigger_their_adverts()
    {
        var assets = FindAssetsDirectory();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // Loads the file directly, without a scene or managers, so an empty sink means that the
        // file itself parsed without a warning.
        var list = ADList.Load(assets, log);

        Assert.Empty(sink.Lines);
        var all = new[]
        {
            list.按钮列表.OV都弹广告按钮, list.按钮列表.OPPO广告的按钮, list.按钮列表.VIVO广告的按钮, list.按钮列表.不接广告的按钮,
            list.按钮列表.激励广告的按钮, list.按钮列表.游戏操作的按钮, list.按钮列表.游戏启动的按钮, list.按钮列表.游戏暂停的按钮,
            list.按钮列表.游戏设置的按钮, list.按钮列表.返回功能的按钮, list.按钮列表.旧的广告的按钮,
        };
        Assert.Contains("Map1", list.按钮列表.游戏启动的按钮);
        // A name in two lists would hide behind the earlier one: the authored lists keep names unique.
        var names = all.SelectMany(l => l).ToList();
        // Since the first list holding a name decides, an entry repeated in a later list would
        // never take effect.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_name_in_the_shipped_list_is_a_button_or_toggle_of_the_shipped_scenes()
    {
        var list = ADList.Load(FindAssetsDirectory(), new Log());
        // Ordinal comparison matches the case-sensitive lookup of ClickEvent.
        var controls = new HashSet<string>(StringComparer.Ordinal);
        var start = new EngineContext();
        QuellaryGame.RegisterScenes(start.Scenes, Game.Front.FrontEdition.Publisher);
        Collect(start.Scenes.Load(QuellaryGame.StartSceneIndex), controls);
        // The start scene is torn down before GameFixture builds the game scene, so the two are
        // never alive together.
        start.Scenes.Active!.Teardown();
        using (var game = new GameFixture())
        {
            Collect(game.Scene, controls);
        }
        var b = list.按钮列表;
        // Takes in the toggle lists as well as the button lists; a list added to ADList has to be
        // added here to be checked.
        var listed = new[]
        {
            b.OV都弹广告按钮, b.OPPO广告的按钮, b.VIVO广告的按钮, b.不接广告的按钮, b.激励广告的按钮, b.游戏操作的按钮,
            b.游戏启动的按钮, b.游戏暂停的按钮, b.游戏设置的按钮, b.返回功能的按钮, b.旧的广告的按钮,
            list.触发器列表.不接广告的触发器, list.触发器列表.游戏操作的触发器, list.触发器列表.旧的广告的触发器,
        }.SelectMany(names => names);

        // Works in one direction only: each listed name needs a control, but a control may be
        // missing from the lists.
        Assert.All(listed, name => Assert.Contains(name, controls));
    }

    /// <summary>
    /// An object counts only if it has a Button, so a toggle is found when its object carries a
    /// Button too.
    /// </summary>
    private static void Collect(Engine.Scene.Scene scene, HashSet<string> into)
    {
        foreach (var sceneObject in scene.Objects)
        {
            if (sceneObject.GetComponent<Engine.UI.Button>() is not null)
            {
                into.Add(sceneObject.Name);
            }
        }
    }

    /// <summary>
    /// Walks up from the directory of the test binaries and takes the nearest "assets" directory
    /// that really holds the list file, so an unrelated directory of that name is passed over.
    /// Reaching the root without a match throws.
    /// </summary>
    private static string FindAssetsDirectory()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "assets");
            if (File.Exists(ADList.AssetPath(candidate)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No assets/publisher/btnManager.json above " + AppContext.BaseDirectory);
    }
}
