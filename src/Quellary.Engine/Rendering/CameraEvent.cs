namespace Quellary.Engine.Rendering;

/// <summary>Where in a camera's frame an attached command list runs.</summary>
public enum CameraEvent
{
    /// <summary>After the scene is drawn, before the image effects (the UI is drawn later).</summary>
    BeforeImageEffects,

    /// <summary>After everything else the camera draws.</summary>
    AfterEverything,
}
