using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Particles;

/// <summary>
/// What the host needs to draw one live particle: its place in the world (z
/// sorts it among the sprites), its width in world units (the height follows
/// the sprite's proportions), its colour, its angle about z in degrees and its
/// sprite (nothing: a plain square of the colour).
/// </summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color, float RotationDegrees, Sprite? Sprite);
