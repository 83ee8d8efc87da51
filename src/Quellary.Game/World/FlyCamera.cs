using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>A free-flying debug camera: mouse (or pointer drag) turns it, the movement axes fly it, Q and E lift it.</summary>
/// <remarks>Moves per frame, not per second, like the tool it is. Without host mouse axes a pointer drag stands in; W A S D add to the movement axes.</remarks>
public sealed class FlyCamera : Component
{
    /// <summary>Reference pixels of pointer drag that count as one unit of mouse axis.</summary>
    public const float DragPixelsPerUnit = 10f;

    private Vector2? _lastPointer;

    public float lookSpeed { get; set; } = 15f;

    public float moveSpeed { get; set; } = 15f;

    public float rotationX { get; private set; }

    public float rotationY { get; private set; }

    protected override void OnEnable()
    {
        // Start from where the object looks, read from its forward axis so a rolled or flipped pose cannot leak in.
        var forward = Transform.Forward;
        rotationX = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        rotationY = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        _lastPointer = null;
    }

    protected override void Update()
    {
        var (mouseX, mouseY) = MouseAxes();
        rotationX += mouseX * lookSpeed;
        rotationY = Math.Clamp(rotationY + mouseY * lookSpeed, -90f, 90f);
        // Pitch about the left axis: a positive rotationY looks up.
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(rotationX * MathF.PI / 180f, -rotationY * MathF.PI / 180f, 0f);
        Transform.Position += Transform.Forward * moveSpeed * Axis("Vertical", 'w', 's');
        Transform.Position += Transform.Right * moveSpeed * Axis("Horizontal", 'd', 'a');
        Transform.Position += Vector3.UnitY * moveSpeed * Axis("FlyUp", 'e', 'q');
    }

    private (float X, float Y) MouseAxes()
    {
        var input = Engine.Input;
        if (input.IsAxisKnown("Mouse X") || input.IsAxisKnown("Mouse Y"))
        {
            return (input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y"));
        }
        if (input.TouchCount == 0)
        {
            _lastPointer = null;
            return (0f, 0f);
        }
        var position = input.GetTouch(0).Position;
        var last = _lastPointer ?? position;
        _lastPointer = position;
        var delta = (position - last) / DragPixelsPerUnit;
        return (delta.X, delta.Y);
    }

    private float Axis(string name, int positiveKey, int negativeKey)
    {
        var input = Engine.Input;
        var keys = (input.GetKey(positiveKey) ? 1f : 0f) - (input.GetKey(negativeKey) ? 1f : 0f);
        var axis = input.IsAxisKnown(name) ? input.GetAxis(name) : 0f;
        return Math.Clamp(axis + keys, -1f, 1f);
    }
}
