using System.Numerics;

namespace ContentBuild.Art;

// One triangle of a model in the model's own space, with its colour: what an icon is drawn from.
// An alpha of 254 marks a glowing face, drawn without shade.
public sealed record ModelFace(Vector3 A, Vector3 B, Vector3 C, ArtColor Color);
