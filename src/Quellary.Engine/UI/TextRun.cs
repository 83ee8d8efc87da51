using Quellary.Engine.Rendering;

namespace Quellary.Engine.UI;

/// <summary>A piece of a label's line in one style; its colour multiplies the label's colour.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold, bool Superscript, bool ControllerGlyph);
