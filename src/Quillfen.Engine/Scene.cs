namespace Quillfen.Engine;

/// <summary>A loaded scene: its registered name and its position in the build order.</summary>
public readonly record struct Scene(string Name, int BuildIndex);
