using System.Numerics;
using Brimblewood.Desktop.Recording;
using Brimblewood.Engine.Core;

namespace Brimblewood.Reliability.Play;

/// <summary>
/// The player's mouse. Every point is taken to whole pixels of the design
/// picture first and given to the engine exactly as a replay of the recording
/// would give it, and every event is kept, so what is played here can be
/// written out as a recording that plays the same in the game's executable.
/// </summary>
public sealed class DesignPointer(World world)
{
    private readonly List<InputEvent> _events = [];

    public IReadOnlyList<InputEvent> Events => _events;

    public bool Held { get; private set; }

    /// <summary>Where the pointer is, in engine screen pixels, as the engine was told.</summary>
    public Vector2 Screen { get; private set; }

    public void Down(Vector2 screen) => Apply(InputEventType.Down, screen);

    public void Move(Vector2 screen) => Apply(InputEventType.Move, screen);

    public void Up() => Apply(InputEventType.Up, Screen);

    /// <summary>The engine screen point a recorded event at this point would give: the pixel the pointer really lands on.</summary>
    public Vector2 Snap(Vector2 screen) => DesignPixels.ToScreen(ToDesign(screen), world.Screen);

    private Vector2 ToDesign(Vector2 screen)
    {
        var design = DesignPixels.FromScreen(screen, world.Screen);
        return new Vector2(
            Math.Clamp(MathF.Round(design.X), 0, Engine.Rendering.Screen.DesignWidth),
            Math.Clamp(MathF.Round(design.Y), 0, Engine.Rendering.Screen.DesignHeight));
    }

    private void Apply(InputEventType type, Vector2 screen)
    {
        var design = ToDesign(screen);
        var frame = world.Time.FrameCount + 1;
        _events.Add(new InputEvent(frame, type, design));
        Held = type switch
        {
            InputEventType.Down => true,
            InputEventType.Up => false,
            _ => Held,
        };
        Screen = DesignPixels.ToScreen(design, world.Screen);
        world.Input.SetMouse(Screen, Held);
    }
}
