namespace Brim.Ink;

/// <summary>A host function that ink calls by name; it takes ink's values (int, float, string, bool, <see cref="InkList"/>, and <see cref="InkPath"/> for a divert target) and returns one, or null for none.</summary>
public delegate object? ExternalFunction(object[] args);
