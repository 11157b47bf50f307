namespace Keyfall.Engine.Resources;

/// <summary>A text file shipped with the game (tables, JSON), named by its file name without extension.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Name;
}
