using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Rendering;

/// <summary>Draws a sprite at its object's place in the world, tinted, optionally mirrored left to right.</summary>
public sealed class SpriteRenderer : Component, ITintable
{
    public Sprite? Sprite;

    public Color Tint = Color.White;

    public Color Color
    {
        get => Tint;
        set => Tint = value;
    }

    /// <summary>Mirrors the sprite horizontally about its pivot.</summary>
    public bool FlipX;
}
