using System.Numerics;

namespace Quellary.Engine.Input;

/// <summary>One finger on the screen, in reference-resolution pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
