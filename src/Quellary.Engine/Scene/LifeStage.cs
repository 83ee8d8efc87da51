namespace Quellary.Engine.Scene;

/// <summary>Where a component is in its life; stages only move forward.</summary>
public enum LifeStage
{
    /// <summary>Added to an object that has never been active: nothing has run yet.</summary>
    Created,
    /// <summary><c>Awake</c> has run.</summary>
    Awoken,
    /// <summary><c>Start</c> has run; the component takes part in every frame while enabled.</summary>
    Started,
    /// <summary>Destroyed: it receives nothing more and must not be used.</summary>
    Destroyed,
}
