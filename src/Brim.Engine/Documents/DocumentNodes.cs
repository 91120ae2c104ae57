using System.Numerics;
using System.Text.Json;

namespace Brim.Engine;

/// <summary>One object of a read document. Field values stay JSON until a build, where their fields' types give them meaning.</summary>
internal sealed record ObjectNode(
    int? Id,
    string Name,
    bool Active,
    TransformNode Transform,
    IReadOnlyList<ComponentNode> Components,
    IReadOnlyList<ObjectNode> Children);

/// <summary>An object's transform: its kind (null for the plain transform), local values and any fields of its kind.</summary>
internal sealed record TransformNode(int? Id, string? Type, Vector3 Position, Quaternion Rotation, Vector3 Scale, JsonElement? Fields);

/// <summary>A component by its listed kind name, with its enabled flag and serialized fields.</summary>
internal sealed record ComponentNode(int? Id, string Type, bool Enabled, JsonElement? Fields);
