namespace Brimblewood.Engine.Rendering;

/// <summary>Something drawn with a colour that animators and effects may change: sprite renderers and widget images.</summary>
public interface ITintable
{
    Color Color { get; set; }
}
