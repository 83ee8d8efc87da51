namespace Quellary.Engine.Scene;

/// <summary>The per-frame hooks a component type overrides; a phase visits only the components that have its hook.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
