namespace Quellary.Engine.Physics;

/// <summary>Which way a joint's angular row may push: a limit only ever pushes the angle back inside it.</summary>
internal enum AngleLimit
{
    /// <summary>Held at its rest angle: pushed either way.</summary>
    Locked,

    /// <summary>Near or past the upper limit: the row may only push the angle down.</summary>
    Upper,

    /// <summary>Near or past the lower limit: the row may only push the angle up.</summary>
    Lower,
}
