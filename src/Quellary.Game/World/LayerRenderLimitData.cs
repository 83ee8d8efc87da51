namespace Quellary.Game.World;

/// <summary>One layer's render distance for <see cref="LimitRenderDistance"/>.</summary>
public sealed record LayerRenderLimitData(string LayerName, float RenderDistance = 200f);
