using System.Numerics;
using Quellary.Engine.Scene;
using Quellary.Game.Flow;

namespace Quellary.Game.Input;

/// <summary>Turns the device's attitude into steering: smooths the gravity reading and measures it from a calibrated level.</summary>
public sealed class AccelerometerManager : Component
{
    private static readonly Vector3 Flat = new(0f, 0f, -1f);

    private Matrix4x4 _calibrationMatrix = Matrix4x4.Identity;

    private static readonly Singleton<AccelerometerManager> InstanceSlot = new(SingletonPolicy.LastWins);

    public static AccelerometerManager? Instance => InstanceSlot.Instance;

    /// <summary>The smoothed gravity direction in the device frame, in g.</summary>
    public Vector3 RawSmoothedAngle { get; private set; } = Flat;

    /// <summary>Smoothing rate per second of real time.</summary>
    public float LerpSpeed { get; set; } = 20f;

    /// <summary>Makes the current attitude the level reference: it then reads as lying flat.</summary>
    public void SetCalibrationAngle()
    {
        GetAngle(true);
        var rotation = ShortestRotation(Flat, RawSmoothedAngle);
        _calibrationMatrix = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rotation));
    }

    /// <summary>Moves the smoothing on and returns the calibrated gravity direction.</summary>
    public Vector3 GetAngle(bool doInstant)
    {
        var t = doInstant ? 1f : Math.Clamp(LerpSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        var v = RawSmoothedAngle + (Engine.Input.Acceleration - RawSmoothedAngle) * t;
        if (v.Z > 0f)
        {
            // Screen facing the ground: fold y so the reading does not jump back as the device passes vertical.
            v.Y = v.Y >= 0f ? 2f * v.Y + 1f : -1f;
        }
        RawSmoothedAngle = v;
        return Vector3.TransformNormal(v, _calibrationMatrix);
    }

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Update()
    {
        var game = GameManager.Instance;
        var input = InputManager.Instance;
        if (game is not { SelectedControlMethod: GameManager.ControlMethods.Tilt } || input is null || input.IsControllerActive
            || ScreenManager.Instance is not { } screens || !screens.IsIngame())
        {
            return;
        }
        input.SetAxis(InputManager.HorizontalTouchInput, GetAngle(false).X);
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    private static Quaternion ShortestRotation(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
