namespace Brim.Engine;

/// <summary>How a piece of text is drawn: its font size in pixels and its colour.</summary>
public sealed record TextStyle(int FontSize, Color TextColor);
