namespace Quellary.Game.Persistence;

/// <summary>The player's saved settings.</summary>
/// <remarks>
/// <see cref="ControlMethod"/> holds a value of the game manager's control-method enumeration as its integer,
/// which is also how it is stored; 0 is the joystick.
/// </remarks>
public sealed class SettingsStore
{
    public const int JoystickControlMethod = 0;

    public SettingsStore()
        : this(true, true, JoystickControlMethod)
    {
    }

    public SettingsStore(bool soundEnabled, bool musicEnabled, int controlMethod)
    {
        SoundEnabled = soundEnabled;
        MusicEnabled = musicEnabled;
        ControlMethod = controlMethod;
    }

    public bool SoundEnabled { get; set; }

    public bool MusicEnabled { get; set; }

    public int ControlMethod { get; set; }

    public bool IsRightHanded { get; set; } = true;

    public float RotationSensitivity { get; set; } = 17f;
}
