/*
 * Reads one PNG from the world's data folder when the component starts, decodes it and puts it on
 * the renderer as a sprite; a failure ends in the log, and the renderer keeps the sprite it had.
 */
using System.Globalization;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Picture;

/// <summary>Shows a stored picture of a room on a sprite renderer, when there is one.</summary>
public sealed class LoadImage : Component
{
    /// <summary>The picture's file name in "TempImages", without extension.</summary>
    public string FileName = string.Empty;

    public SpriteRenderer? Renderer;

    public void LoadMyImage()
    {
        try
        {
            var folder = World.Services.DataFolder;
            if (!folder.FolderExists(DialogSavePictureManager.PictureFolder))
            {
                return;
            }

            var bytes = folder.ReadAllBytes($"{DialogSavePictureManager.PictureFolder}/{FileName}.png");
            if (!PngCodec.TryDecode(bytes, FileName, out var texture, out var reason))
            {
                // Thrown only to reach the catch below, which logs the decoder's reason.
                throw new InvalidDataException($"The picture \"{FileName}.png\" cannot be read: {reason}");
            }

            World.Log.Info(bytes.Length.ToString(CultureInfo.InvariantCulture));
            // The pivot is the picture's middle; at 100 pixels per unit, one 800 pixels wide spans
            // 8 units.
            Renderer!.Sprite = new Sprite(FileName, texture, pivot: new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit: 100);
        }
        catch (Exception ex)
        {
            World.Log.Info(ex.Message);
        }
    }

    protected override void OnStart()
    {
        LoadMyImage();
        // Logged whatever the outcome, since the load catches its own exceptions.
        World.Log.Info("LoadingImage");
    }
}
