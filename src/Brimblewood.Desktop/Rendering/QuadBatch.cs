using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Collects textured quads with any four corners (sprites turn, mirror and
/// stretch freely) and draws them in as few calls as the textures allow: a run
/// of quads from one texture is one draw call, so packing art into atlases is
/// what keeps a full room cheap. Positions are pixels of the design picture with
/// the origin at the top-left, whatever size the picture is shown at; colours
/// are premultiplied.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 8192;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };

    // Art shown smaller than it was drawn is read from its smaller copies, which keeps outlines smooth: from the
    // nearest copy alone, which looks the same in a still room and costs half the reads of blending two copies.
    private readonly SamplerState _smooth = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    // Only the full-size art: the middle of a nine-sliced panel is squeezed far more one way than the other, and the
    // copy that suits the stronger squeeze would blur it into its own outline.
    private readonly SamplerState _fullSize = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
        MipMapLevelOfDetailBias = -16,
    };

    private bool _fullSizeOnly;
    private Texture2D? _texture;
    private int _quads;
    private Rectangle? _clip;
    private Rectangle _viewport;
    private float _scaleX = 1;
    private float _scaleY = 1;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            // Corners go in as top-left, top-right, bottom-right, bottom-left of the picture.
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Draw calls issued since <see cref="Begin"/>: what the atlases save shows up here.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a pass: a picture of <paramref name="width"/> × <paramref name="height"/> shown over the viewport's pixels.</summary>
    public void Begin(int width, int height, Rectangle viewport)
    {
        _viewport = viewport;
        _scaleX = viewport.Width / (float)width;
        _scaleY = viewport.Height / (float)height;
        _device.Viewport = new Viewport(viewport);
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
        _clip = null;
        _fullSizeOnly = false;
        _quads = 0;
        _texture = null;
        DrawCalls = 0;
    }

    /// <summary>Only pixels inside the rectangle (picture pixels, top-left origin) are drawn from now on; null draws everywhere.</summary>
    public void SetClip(RectangleF? area)
    {
        Rectangle? clip = null;
        if (area is { } a)
        {
            // The scissor counts the target's own pixels; round outwards so an edge pixel is never cut.
            var left = (int)MathF.Floor(_viewport.X + a.Left * _scaleX);
            var top = (int)MathF.Floor(_viewport.Y + a.Top * _scaleY);
            var right = (int)MathF.Ceiling(_viewport.X + a.Right * _scaleX);
            var bottom = (int)MathF.Ceiling(_viewport.Y + a.Bottom * _scaleY);
            clip = new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        }

        if (clip == _clip)
        {
            return;
        }

        Flush();
        _clip = clip;
    }

    /// <summary>Reads only the full-size art from now on (nine-sliced panels), or its smaller copies where it is shown smaller.</summary>
    public void SetFullSizeOnly(bool fullSizeOnly)
    {
        if (fullSizeOnly != _fullSizeOnly)
        {
            Flush();
            _fullSizeOnly = fullSizeOnly;
        }
    }

    /// <summary>
    /// One quad: corners of the picture's top-left, top-right, bottom-right and
    /// bottom-left, with the texture coordinates (0 to 1) that go there.
    /// </summary>
    public void Add(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        var v = Reserve(texture);
        _vertices[v] = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, uvTopLeft);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(topRight, 0), color, new Vector2(uvBottomRight.X, uvTopLeft.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, uvBottomRight);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, new Vector2(uvTopLeft.X, uvBottomRight.Y));
    }

    /// <summary>A quad whose four vertices are given whole (text glyphs come this way).</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomRight, in VertexPositionColorTexture bottomLeft)
    {
        var v = Reserve(texture);
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomRight;
        _vertices[v + 3] = bottomLeft;
    }

    /// <summary>Draws what was collected; call before switching targets or reading pixels back.</summary>
    public void Flush()
    {
        if (_quads == 0 || _texture is null)
        {
            return;
        }

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = _fullSizeOnly ? _fullSize : _smooth;
        if (_clip is { } clip)
        {
            _device.RasterizerState = _clipped;
            _device.ScissorRectangle = clip;
        }
        else
        {
            _device.RasterizerState = _unclipped;
        }

        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }

        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _clipped.Dispose();
        _unclipped.Dispose();
        _smooth.Dispose();
        _fullSize.Dispose();
    }

    private int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }

        return _quads++ * 4;
    }
}
