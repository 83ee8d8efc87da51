/*
 * Runs the aimat script command in a full driving game and checks where the firefighter ends up
 * looking. The target is set relative to his eye, the command gets 180 extra frames to turn him,
 * and his view is then compared with the target in heading and in pitch.
 */
using System.Numerics;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Vehicles;

namespace Quellary.Game.Tests.Diagnostics;

public sealed class ScriptAimerTests : IDisposable
{
    private readonly DrivingGame _driving = new();

    public void Dispose() => _driving.Dispose();

    [Theory]
    [InlineData(12f, -1.5f, -20f)]
    [InlineData(-15f, 3f, 8f)]
    [InlineData(0f, -1f, 6f)]
    public void Aimat_turns_the_firefighter_with_the_right_stick_until_he_looks_over_the_point_by_the_streams_drop(float x, float y, float z)
    {
        // He settles onto the ground first, so the point stays where the test put it relative to his eye.
        _driving.Game.Play("0 key C", extraFrames: 60);
        var player = GameManager.Instance!.Player!;
        // An offset from the eye makes the expected heading and pitch follow from x, y and z
        // alone.
        var target = player.GetCameraPosition() + new Vector3(x, y, z);

        _driving.Game.Play(FormattableString.Invariant($"0 aimat {target.X} {target.Y} {target.Z}"), extraFrames: 180);

        var forward = Vector3.Transform(Vector3.UnitZ, player.GetCameraRotation());
        var flatForward = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var flatTarget = Vector2.Normalize(new Vector2(x, z));
        // Heading is judged without height: the dot of two unit vectors must exceed cos 2°, about
        // 0.9994.
        Assert.True(Vector2.Dot(flatForward, flatTarget) > MathF.Cos(2f * MathF.PI / 180f), $"looking along {forward}");
        // For the offset (0, -1, 6) the straight line points about 9.5° down, so his gaze must be
        // higher than that.
        Assert.True(MathF.Asin(forward.Y) > MathF.Atan2(y, new Vector2(x, z).Length()), $"the aim should lead the stream's drop by looking higher, looking along {forward}");
        Assert.Equal("xbox wireless controller", Quellary.Game.Input.InputManager.Instance!.MainController!.RefName);
    }
}
