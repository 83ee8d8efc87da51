using Quellary.Engine.Audio;
using Quellary.Engine.Vehicles;

namespace Quellary.Game.Content;

/// <summary>Every sound clip of the game, made in code: the same samples on every run.</summary>
public static partial class GameClips
{
    /// <summary>Sample rate of music, effects and sirens.</summary>
    public const int FullRate = 44100;

    /// <summary>Sample rate of the radio calls: their band ends near 3 kHz, so half the rate loses nothing.</summary>
    public const int RadioRate = 22050;

    private static readonly Lazy<SirenClipSet> SharedSirens = new(() => new SirenClipSet(SirenStinger(), SirenWail(), SirenYelp()));

    /// <summary>The clips by name, in the order of the game's sound list.</summary>
    private static readonly (string Name, Func<AudioClip> Make)[] Makers =
    [
        (nameof(WaterSplash), WaterSplash), (nameof(SirenStinger), SirenStinger), (nameof(SirenWail), SirenWail),
        (nameof(SirenYelp), SirenYelp), (nameof(NotificationBeep), NotificationBeep), (nameof(MenuMusic), MenuMusic),
        (nameof(EnterVehicle), EnterVehicle), (nameof(ExitVehicle), ExitVehicle),
        (nameof(Radio_AcceptJob1), Radio_AcceptJob1), (nameof(Radio_AcceptJob2), Radio_AcceptJob2),
        (nameof(Radio_OnScene1), Radio_OnScene1), (nameof(Radio_OnScene2), Radio_OnScene2),
        (nameof(Radio_PromptJob1), Radio_PromptJob1), (nameof(Radio_PromptJob2), Radio_PromptJob2),
        (nameof(Radio_PromptJob3), Radio_PromptJob3), (nameof(Radio_PromptJob4), Radio_PromptJob4),
        (nameof(Radio_Random1), Radio_Random1), (nameof(Radio_Random2), Radio_Random2),
    ];

    /// <summary>The siren clips, made once and shared by every vehicle that has sirens.</summary>
    public static SirenClipSet Sirens => SharedSirens.Value;

    internal static void Register()
    {
        foreach (var (name, make) in Makers)
        {
            ClipRegistry.Register(name, make);
        }
        // Crash clips stand outside the sound list: the traffic plays them on sources of its own.
        ClipRegistry.Register(nameof(BigHitSound), BigHitSound);
        ClipRegistry.Register(nameof(SmallHitSound), SmallHitSound);
        ClipRegistry.Register(nameof(BurningSound), BurningSound);
        // So are the trailers': each trailer carries its own.
        ClipRegistry.Register(nameof(HydraulicHum), HydraulicHum);
        ClipRegistry.Register(nameof(TrailerSnap), TrailerSnap);
        ClipRegistry.Register(nameof(TrailerClunk), TrailerClunk);
        // And the firefighting loops: the hose and every fire carry theirs.
        ClipRegistry.Register(nameof(HoseSpray), HoseSpray);
        ClipRegistry.Register(nameof(FireCrackle), FireCrackle);
        // And a snapped tree's.
        ClipRegistry.Register(nameof(TreeCrack), TreeCrack);
        ClipRegistry.Register(nameof(TreeThud), TreeThud);
    }
}
