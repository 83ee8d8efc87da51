using System.Numerics;

namespace Quellary.Engine.Input;

/// <summary>What the game reads from input devices: device names, keys, named axes, touches and tilt.</summary>
public interface IInputDevices
{
    /// <summary>Connected gamepads by the names the platform reports, then "keyboard".</summary>
    IReadOnlyList<string> DeviceNames { get; }

    bool GetKey(int keyCode);

    /// <summary>True only in the frame the key went down.</summary>
    bool GetKeyDown(int keyCode);

    /// <summary>True only in the frame the key went up.</summary>
    bool GetKeyUp(int keyCode);

    /// <summary>A named axis, smoothed towards its raw value.</summary>
    float GetAxis(string name);

    float GetAxisRaw(string name);

    bool IsAxisKnown(string name);

    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>The accelerometer reading in g (device frame).</summary>
    Vector3 Acceleration { get; }

    /// <summary>Mouse wheel movement this frame, in notches.</summary>
    float ScrollDelta { get; }

    /// <summary>Dots per inch of the screen the game is shown on.</summary>
    float ScreenDpi { get; }
}
