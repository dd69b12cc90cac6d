using FruitRails.Engine.Rendering;

namespace FruitRails.Engine.UI;

/// <summary>A stretch of text with one look: its own colour (null = the text's), bold, italic and the link it is in.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, string? LinkId = null, bool Bold = false, bool Italic = false);
