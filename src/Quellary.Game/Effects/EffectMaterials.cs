using Quellary.Engine.Rendering;

namespace Quellary.Game.Effects;

/// <summary>Materials that effects put on things.</summary>
public static class EffectMaterials
{
    /// <summary>The charred look of a car that burnt out: near black, soot brown, no shine.</summary>
    public static Material Burnt() => new(new Color(0.075f, 0.065f, 0.058f)) { Shininess = 0f };
}
