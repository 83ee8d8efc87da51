/*
 * Feeds made-up gravity vectors to AccelerometerManager and checks the calibrated angle and the
 * smoothed raw reading. The constructor adds the component and steps one frame of 1/60 s. The
 * tests then change the device reading and call GetAngle directly, with no further frames: true
 * takes the reading at once, false moves towards it.
 */
using System.Numerics;
using Quellary.Game.Input;

namespace Quellary.Game.Tests.Input;

public sealed class AccelerometerTests : IDisposable
{
    private readonly InputWorld _world = new();
    private readonly AccelerometerManager _tilt;

    public AccelerometerTests()
    {
        _tilt = _world.Scene.CreateObject("Tilt").AddComponent<AccelerometerManager>();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns the resting vector (0, 0, -1) by the pitch about X, then by the negated roll about Y,
    /// so a roll to the right gives a positive X. Pitch 0 and roll 10 give about (0.17, 0, -0.98).
    /// </summary>
    private static Vector3 Gravity(float pitchDegrees, float rollDegrees)
    {
        var attitude = Quaternion.CreateFromYawPitchRoll(-rollDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        return Vector3.Transform(new Vector3(0f, 0f, -1f), attitude);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-35f)]
    [InlineData(50f)]
    public void The_calibration_attitude_reads_level_and_rolling_right_steers_right_more_and_more(float pitch)
    {
        _world.Devices.Acceleration = Gravity(pitch, 0f);
        _tilt.SetCalibrationAngle();

        var level = _tilt.GetAngle(true);
        Assert.Equal(0f, level.X, 4);
        Assert.Equal(0f, level.Y, 4);
        Assert.Equal(-1f, level.Z, 4);

        var previous = 0f;
        foreach (var roll in (float[])[10f, 25f, 45f])
        {
            _world.Devices.Acceleration = Gravity(pitch, roll);
            var steering = _tilt.GetAngle(true).X;
            Assert.True(steering > previous, $"roll {roll}: {steering} after {previous}");
            previous = steering;
        }
    }

    /// <summary>
    /// Z is positive here, unlike the -1 of a level device. Zero counts with the positive side: 0
    /// gives 1, while -0.3 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, -1f)]
    public void A_screen_facing_the_ground_folds_the_y_reading(float y, float folded)
    {
        _world.Devices.Acceleration = new Vector3(0.1f, y, 0.4f);

        _tilt.GetAngle(true);

        Assert.Equal(0.1f, _tilt.RawSmoothedAngle.X, 4);
        Assert.Equal(folded, _tilt.RawSmoothedAngle.Y, 4);
        Assert.Equal(0.4f, _tilt.RawSmoothedAngle.Z, 4);
    }

    [Fact]
    public void Readings_are_smoothed_by_the_real_frame_time()
    {
        _world.Devices.Acceleration = new Vector3(0f, 0f, -1f);
        _tilt.GetAngle(true);
        _world.Devices.Acceleration = new Vector3(0.9f, 0f, -1f);

        _tilt.GetAngle(false);

        // 20 per second over a 1/60 s frame moves a third of the way.
        Assert.Equal(0.3f, _tilt.RawSmoothedAngle.X, 4);
    }
}
