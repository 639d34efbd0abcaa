using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Input;

/// <summary>
/// Class-wide pointer questions for tap-driven controls: is exactly one finger
/// down, did a collider get a tap that began this frame, where is the single
/// touch in the world, which phase is a touch in, and what overlaps a
/// collider's rectangle. The held mouse counts as one touch, so every question
/// answers for the mouse too. The answers are remembered for each world,
/// and a question asked without a single touch gives the last answer where the
/// field says so. Nothing here needs an instance of the component.
/// </summary>
public sealed class Utility : Component
{
    private static readonly WorldLocal<Answers> s_answers = new(static () => new Answers());

    /// <summary>The last tap test's answer.</summary>
    public static bool status { get => Remembered.Status; set => Remembered.Status = value; }

    /// <summary>The last phase read by <see cref="getTouched_Phase2D"/>.</summary>
    public static TouchPhase touchPhase { get => Remembered.Phase; set => Remembered.Phase = value; }

    /// <summary>Kept for a pointer speed that the game does not work out.</summary>
    public static Vector2 previousPositionVector2 { get => Remembered.PreviousPosition; set => Remembered.PreviousPosition = value; }

    /// <summary>Kept for a pointer speed that the game does not work out.</summary>
    public static long previousTimeInMilliSeconds { get => Remembered.PreviousMilliseconds; set => Remembered.PreviousMilliseconds = value; }

    /// <summary>The single touch's last world position.</summary>
    public static Vector2 vector2D_getPositonVector2 { get => Remembered.Position; set => Remembered.Position = value; }

    /// <summary>What <see cref="getDeltaPositionVector2"/> hands back; nothing ever writes it.</summary>
    public static Vector2 vector2D_getDeltaPositonVector2 { get => Remembered.Delta; set => Remembered.Delta = value; }

    /// <summary>The answers of the world asked in, fresh for every new world.</summary>
    private static Answers Remembered => s_answers.Value;

    private static World Game => GameRuntime.World;

    /// <summary>Exactly one finger (or the held mouse) is on the screen.</summary>
    public static bool isTouched() => Game.Input.TouchCount == 1;

    /// <summary>A tap began this frame on this collider, among the colliders of every layer but the ignored one.</summary>
    public static bool isClicked_2D(BoxCollider2D? collider2D) => TapTest(collider2D, PhysicsLayers.DefaultRaycastLayers);

    /// <summary>A tap began this frame on this collider, among the colliders on the mask's layers only.</summary>
    public static bool isClicked_2Dlayer(BoxCollider2D? collider2D, int layer) => TapTest(collider2D, layer);

    /// <summary>The single touch in world units, or the last one while there is no single touch.</summary>
    public static Vector2 getPositionVector2()
    {
        var input = Game.Input;
        if (input.TouchCount == 1 && MainCamera() is { } camera)
        {
            var at = input.GetTouch(0).Position;
            var world = camera.ScreenToWorld(new Vector3(at, 0));
            vector2D_getPositonVector2 = new Vector2(world.X, world.Y);
        }

        return vector2D_getPositonVector2;
    }

    public static Vector2 getDeltaPositionVector2() => vector2D_getDeltaPositonVector2;

    /// <summary>The phase of touch number <paramref name="touchedIndex"/>, which must be below the touch count.</summary>
    public static TouchPhase getTouched_Phase2D(int touchedIndex)
    {
        touchPhase = Game.Input.GetTouch(touchedIndex).Phase;
        return touchPhase;
    }

    /// <summary>
    /// The nearest collider on the mask's layers overlapping the rectangle of
    /// the collider's extents around its object's position (not around the
    /// centre of its box, so an offset shifts the rectangle). The collider
    /// itself counts when its layer is in the mask.
    /// </summary>
    public static BoxCollider2D? getCollider2DFromOverlapArea(BoxCollider2D pCollider2D, int layerToDetect)
    {
        var position = pCollider2D.Transform.Position;
        var p = new Vector2(position.X, position.Y);
        var e = pCollider2D.Bounds.Extents;
        return Game.Physics2D.OverlapArea(p - e, p + e, layerToDetect);
    }

    /// <summary>
    /// True when a single touch came down this frame and the first collider
    /// under the pointer is this one. The pointer position is used, not the
    /// touch's own, as a tap on a phone reports the same place either way.
    /// </summary>
    private static bool TapTest(BoxCollider2D? collider2D, int layerMask)
    {
        status = false;
        var input = Game.Input;
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Began && MainCamera() is { } camera)
        {
            var world = camera.ScreenToWorld(input.MousePosition);
            var found = Game.Physics2D.OverlapPoint(new Vector2(world.X, world.Y), layerMask);
            status = found == collider2D;
        }

        return status;
    }

    /// <summary>The scene's main camera; a scene without one is a setup fault, reported once.</summary>
    private static Camera? MainCamera()
    {
        var camera = Game.Cameras.Main;
        if (camera is null && !Remembered.ReportedNoCamera)
        {
            Remembered.ReportedNoCamera = true;
            Game.Log.Error("The pointer questions need a main camera in the scene; there is none, so no tap is seen.");
        }

        return camera;
    }

    private sealed class Answers
    {
        public bool Status;
        public TouchPhase Phase = TouchPhase.Began;
        public Vector2 PreviousPosition;
        public long PreviousMilliseconds;
        public Vector2 Position;
        public Vector2 Delta;
        public bool ReportedNoCamera;
    }
}
