/*
 * Checks that the player's settings are stored, validated on load, applied to the engine and
 * reachable by key and menu. Tests either call GameSettings.Instance or replay short input scripts
 * through GameFixture, then read the effect in the mixer, camera, lighting, application or store.
 * The instance is static, so it is read only after a fixture has been built. Values a test wants
 * loaded must be in the store before that.
 */
using Quellary.Engine;
using Quellary.Engine.Audio;
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Host;
using Quellary.Engine.Input;
using Quellary.Engine.Rendering;
using Quellary.Engine.Storage;
using Quellary.Game.Cameras;
using Quellary.Game.Flow;
using Quellary.Game.Settings;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Traffic;

namespace Quellary.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "quellary-settings-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Only Launch uses the file. In the other tests it doesn't exist, and File.Delete accepts a
    /// missing file without throwing.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        // The first game is disposed before the second is launched, so the two never compete for
        // the static GameSettings.Instance.
        using (var first = Launch())
        {
            var settings = GameSettings.Instance!;
            settings.SetMasterVolume(4);
            settings.SetBorderless(true);
            settings.SetGraphicsTier(GraphicsTier.Low);
            settings.SetInvertY(true);
            // The explicit flush puts the values in the file, so the test doesn't rely on disposal
            // to save them.
            first.Context.Store.Flush();
        }

        using var second = Launch();
        var again = GameSettings.Instance!;
        Assert.Equal(4, again.MasterVolume);
        Assert.True(again.IsBorderless);
        // The second launch has a new application object that this test never switched, so
        // borderless here means the loaded setting was applied and not just remembered.
        Assert.True(second.Context.Application.IsBorderlessFullScreen);
        Assert.Equal(GraphicsTier.Low, again.Tier);
        Assert.True(again.InvertY);
        Assert.Equal(GameSettings.Decibels(4), MasterDecibels(second));
    }

    [Theory]
    [InlineData(GraphicsTier.Low, 0)]
    [InlineData(GraphicsTier.High, 1)]
    public void The_traffic_takes_its_detail_tier_from_the_stored_setting(GraphicsTier stored, int expectedTier)
    {
        var store = new KeyValueStore(new Log());
        // The value goes in before the fixture is built, because the traffic manager's cached tier
        // is read right after start-up without a further step.
        store.SetInt(GameSettings.GraphicsTierKey, (int)stored);
        using var game = new GameFixture(new EngineContext { Store = store });

        Assert.Equal(expectedTier, TrafficLaneManager.Instance!.CachedGraphicsTier);
    }

    /// <summary>
    /// Each value lies outside what its key may hold: 11 and -1 are just past the ends of the 0 to
    /// 10 volume range, 2 and -3 are neither 0 nor 1 for a switch, and 7 is no graphics tier.
    /// </summary>
    public static TheoryData<string, int> DamagedValues() => new()
    {
        { GameSettings.MasterVolumeKey, 11 },
        { GameSettings.MasterVolumeKey, -1 },
        { GameSettings.BorderlessKey, 2 },
        { GameSettings.GraphicsTierKey, 7 },
        { GameSettings.InvertYKey, -3 },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_falls_back_to_its_default(string key, int stored)
    {
        var store = new KeyValueStore(new Log());
        store.SetInt(key, stored);
        using var game = new GameFixture(new EngineContext { Store = store });
        var settings = GameSettings.Instance!;

        // Every row checks all four settings. The keys that weren't damaged are absent from the
        // store, so they must show their defaults too.
        Assert.Equal(GameSettings.MaxMasterVolume, settings.MasterVolume);
        Assert.False(settings.IsBorderless);
        Assert.Equal(GraphicsTier.High, settings.Tier);
        Assert.False(settings.InvertY);
    }

    [Fact]
    public void A_text_where_a_number_belongs_falls_back_too()
    {
        var store = new KeyValueStore(new Log());
        store.SetString(GameSettings.MasterVolumeKey, "loud");
        using var game = new GameFixture(new EngineContext { Store = store });

        Assert.Equal(GameSettings.MaxMasterVolume, GameSettings.Instance!.MasterVolume);
    }

    [Fact]
    public void The_master_volume_sets_the_mixer_and_comes_back_after_a_pause_instead_of_full_volume()
    {
        using var game = new GameFixture();
        game.Step(2);
        GameSettings.Instance!.SetMasterVolume(5);
        // The level is 20 * log10(volume / 10), so step 5 gives 20 * log10(0.5), about -6.02 dB.
        Assert.Equal(20f * MathF.Log10(0.5f), MasterDecibels(game), 3);

        GameManager.Instance!.SetPausedState(true);
        Assert.Equal(GameManager.MutedVolumeDb, MasterDecibels(game));
        GameManager.Instance.SetPausedState(false);

        // Leaving the pause must restore the chosen step. Going back to 0 dB would make the game
        // louder than the player set it.
        Assert.Equal(GameSettings.Decibels(5), MasterDecibels(game));
    }

    [Fact]
    public void A_master_volume_of_0_is_silence()
    {
        // The logarithm of 0 is negative infinity, so step 0 has a fixed level of -80 dB. Step 10
        // is a gain of 1, hence 0 dB.
        Assert.Equal(-80f, GameSettings.Decibels(0));
        Assert.Equal(0f, GameSettings.Decibels(10));
    }

    [Fact]
    public void The_low_tier_pulls_the_far_plane_the_layer_distances_and_the_fog_in_and_high_lets_them_out()
    {
        using var game = new GameFixture();
        game.Step(2);
        var camera = Camera.Main!;
        var lighting = game.Scene.FindComponent<SceneLighting>()!;
        // The game starts on the high tier by default, so these values are the baseline for both
        // switches below.
        var (far, fog, layer) = (camera.FarClip, lighting.FogEnd, MaxLayerDistance(camera));
        // If every layer distance were 0, the scaled comparison below would hold for any factor
        // and prove nothing.
        Assert.True(layer > 0f);

        GameSettings.Instance!.SetGraphicsTier(GraphicsTier.Low);
        game.Step();
        Assert.Equal(far * TieredRenderDistance.LowTierScale, camera.FarClip, 2);
        Assert.Equal(fog * TieredRenderDistance.LowTierScale, lighting.FogEnd, 2);
        Assert.Equal(layer * TieredRenderDistance.LowTierScale, MaxLayerDistance(camera), 2);

        GameSettings.Instance.SetGraphicsTier(GraphicsTier.High);
        game.Step();
        // The first values must come back, so switching tiers to and fro can't shrink the view
        // further each time.
        Assert.Equal(far, camera.FarClip, 2);
        Assert.Equal(fog, lighting.FogEnd, 2);
    }

    [Fact]
    public void An_inverted_camera_turns_a_drag_the_other_way()
    {
        using var game = new GameFixture();
        // The script clicks through the popup and level selection into a map, and the extra frames
        // let it run before the drag listener is looked up.
        game.Play("""
            3 click PopupMessageYesButton
            10 click GoLevelSelect
            20 click StartGameMap1
            """, extraFrames: 60);
        var camera = CameraManager.Instance!;
        var drag = game.Scene.FindComponent<PlayerDragListener>()!;

        // The height change is zeroed before each drag, so each reading holds the effect of that
        // one drag.
        camera.ManualHeightChange = 0f;
        drag.Drag(new System.Numerics.Vector2(0f, 2f));
        var plain = camera.ManualHeightChange;
        camera.ManualHeightChange = 0f;
        GameSettings.Instance!.SetInvertY(true);
        drag.Drag(new System.Numerics.Vector2(0f, 2f));

        // A drag without effect would give 0 both times and pass the sign check below, so the
        // plain drag must have moved something.
        Assert.NotEqual(0f, plain);
        Assert.Equal(-plain, camera.ManualHeightChange, 4);
    }

    [Fact]
    public void The_settings_screen_opens_from_the_menu_and_escape_closes_it_without_the_quit_dialog()
    {
        using var game = new GameFixture();
        game.Play("""
            3 click PopupMessageYesButton
            10 click OpenSettings
            """);
        var screen = SettingsScreen.Instance!;
        Assert.True(screen.IsOpen);

        // Down shows the highlight on the volume slider; three more reach the window mode switch.
        game.Play("""
            1 key DownArrow
            3 key DownArrow
            5 key DownArrow
            7 key DownArrow
            9 key Return
            """);
        Assert.True(GameSettings.Instance!.IsBorderless);

        game.Play("1 key Escape");
        Assert.False(screen.IsOpen);
        // On the menu Escape could also bring up the quit dialog. These checks show that the one
        // key press closed the settings screen and did nothing more.
        Assert.False(GameManager.Instance!.IsBackscreenOpen);
        Assert.Equal(ScreenManager.ScreenType.Menu, ScreenManager.Instance!.GetTopmostScreen());
    }

    [Fact]
    public void Keys_on_the_settings_screen_change_a_setting_and_the_menu_below_does_not_move()
    {
        using var game = new GameFixture();
        game.Play("""
            3 click PopupMessageYesButton
            10 click OpenSettings
            """);
        // Down: the volume slider; Left twice: two steps quieter.
        game.Play("""
            1 key DownArrow
            3 key LeftArrow
            5 key LeftArrow
            """);

        // The volume starts at 10 and each Left takes one step, so two give 8. The store already
        // holds 8 without a flush.
        Assert.Equal(8, GameSettings.Instance!.MasterVolume);
        Assert.Equal(8, game.Context.Store.GetInt(GameSettings.MasterVolumeKey));
        Assert.Equal(ScreenManager.ScreenType.Menu, ScreenManager.Instance!.GetTopmostScreen());
    }

    [Fact]
    public void F11_flips_the_window_mode_and_the_setting_remembers_it()
    {
        using var game = new GameFixture();
        game.Step(2);
        game.Play("1 key F11");

        Assert.True(game.Context.Application.IsBorderlessFullScreen);
        Assert.True(GameSettings.Instance!.IsBorderless);
        // The key must reach the application, the setting and the store alike, or the window mode
        // would be lost at the next start.
        Assert.Equal(1, game.Context.Store.GetInt(GameSettings.BorderlessKey));
    }

    /// <summary>
    /// Each launch gets a new store over the same file and a new application, so only the file can
    /// carry a value from one launch to the next.
    /// </summary>
    private GameFixture Launch() =>
        new(new EngineContext { Store = new KeyValueStore(new Log(), _file), Application = new HeadlessApplication() });

    /// <summary>
    /// NaN equals no expected level, so a missing mixer parameter fails the assertion instead of
    /// passing for 0 dB.
    /// </summary>
    private static float MasterDecibels(GameFixture game) =>
        game.Context.Mixer.TryGetFloat(AudioMixer.MasterVolume, out var db) ? db : float.NaN;

    /// <summary>
    /// Takes the largest cull distance over layers 0 to 31, which is above 0 as soon as one layer
    /// has a distance set.
    /// </summary>
    private static float MaxLayerDistance(Camera camera) =>
        Enumerable.Range(0, 32).Max(camera.GetLayerCullDistance);
}
