namespace Quellary.Game.Flow;

/// <summary>A pending answer of the popup dialog.</summary>
public delegate void CallbackFunction();
