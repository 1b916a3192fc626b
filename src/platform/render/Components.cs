using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Anything that draws the object it sits on. Disabling it hides the drawing only; the object's
/// colliders and scripts keep working.
/// </summary>
public abstract class Renderer : Component
{
}

/// <summary>
/// Draws one primitive with the object's world matrix. Unit sizes: box, sphere, cylinder and cone
/// fill a 1×1×1 cube centred on the object, the plane is 1×1 facing up, the capsule is 1 wide and
/// 2 tall (see <see cref="PrimitiveMeshes.LocalBounds"/>). Static renderers are merged per colour
/// when the scene is built and must not move afterwards.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    PrimitiveShape _shape = PrimitiveShape.Box;
    Color _color = Color.White;
    bool _static;
    RenderScene? _registeredIn;

    public MeshRenderer() { }
    public MeshRenderer(PrimitiveShape shape, Color color, bool isStatic = false)
    {
        _shape = shape; _color = color; _static = isStatic;
    }

    public PrimitiveShape Shape
    {
        get => _shape;
        set { if (_shape == value) return; _shape = value; Changed(); }
    }

    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; Changed(); }
    }

    /// <summary>Merged into the level's static batches; such an object must not move.</summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            var scene = _registeredIn;
            scene?.Remove(this);
            _static = value;
            scene?.Add(this);
        }
    }

    /// <summary>Set by <see cref="RenderScene"/>: where this renderer is listed while enabled.</summary>
    internal int SceneIndex = -1;

    /// <summary>The group this part may be merged into (a figure), if any.</summary>
    public SkinnedMeshRenderer? SkinnedBy { get; internal set; }
    /// <summary>Drawn this frame inside <see cref="SkinnedBy"/>'s mesh, so not on its own.</summary>
    public bool Skinned { get; internal set; }

    public bool IsTransparent => _color.A < 0.999f;

    /// <summary>The sphere that holds the drawn primitive in world space.</summary>
    public BoundingSphere WorldBounds => PrimitiveMeshes.WorldSphere(_shape, Transform.LocalToWorld);

    void Changed()
    {
        if (_static) _registeredIn?.MarkStaticDirty();
    }

    public override void OnEnable()
    {
        _registeredIn = World.Render.Scene;
        _registeredIn.Add(this);
    }

    public override void OnDisable()
    {
        _registeredIn?.Remove(this);
        _registeredIn = null;
    }
}

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A point of view. Cameras draw in <see cref="Depth"/> order; the enabled one on an object tagged
/// "MainCamera" is the main camera. With a <see cref="Target"/> it draws into that picture
/// (a top-down minimap) instead of the screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public Color ClearColor = new(0.55f, 0.68f, 0.82f);
    public CameraClear Clear = CameraClear.SolidColor;
    /// <summary>Lower draws first; a later camera draws on top.</summary>
    public float Depth;
    public RenderTarget? Target;
    public bool Orthographic;
    /// <summary>Half the height of the view in metres when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Layers this camera sees, one bit per <see cref="SceneObject.Layer"/>.</summary>
    public int CullingMask = ~0;
    /// <summary>
    /// For a camera that draws into a picture: draw it once every this many frames and show the last
    /// picture in between (a minimap does not need every frame).
    /// </summary>
    public int RedrawEvery = 1;
    /// <summary>Moving renderers whose bounding sphere is smaller than this radius are left out (a far map needs no fingers).</summary>
    public float SkipSmallerThan;
    /// <summary>
    /// For an orthographic camera looking straight down into a picture (the minimap): the static geometry
    /// is drawn once into a map, again only when it changes, and each picture shows the part of that map
    /// under the camera with the moving renderers drawn live over it.
    /// </summary>
    public bool BakeStatic;
    /// <summary>Set by the renderer: its baked map for this camera.</summary>
    internal object? BakedMap;

    internal int RegisterOrder;
    int _pictureDrawnAt = int.MinValue;

    /// <summary>
    /// Whether the picture is to be drawn at <paramref name="frame"/> (the renderer's frame count), and if
    /// so counts it drawn: the first time, then every <see cref="RedrawEvery"/> frames.
    /// </summary>
    internal bool TakePictureDue(int frame)
    {
        if (RedrawEvery > 1 && _pictureDrawnAt != int.MinValue && frame - _pictureDrawnAt < RedrawEvery && frame >= _pictureDrawnAt)
            return false;
        _pictureDrawnAt = frame;
        return true;
    }

    public override void OnEnable() => World.Render.Scene.Add(this);
    public override void OnDisable() => World.Render.Scene.Remove(this);

    public bool Sees(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Width over height of what this camera draws into.</summary>
    public float AspectFor(int screenWidth, int screenHeight)
    {
        if (Target != null) return Target.Width / (float)Target.Height;
        return Math.Max(1, screenWidth) / (float)Math.Max(1, screenHeight);
    }

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, aspect, Near, Far)
        : CameraMath.Perspective(FieldOfView, aspect, Near, Far);

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Frustum Frustum(float aspect) => Platform.Frustum.FromViewProjection(ViewProjection(aspect));

    /// <summary>
    /// Screen pixels with the origin at the bottom left (x right, y up); z is the distance in front
    /// of the camera, negative behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var (w, h) = PixelSize(screenWidth, screenHeight);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection(w / (float)h));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(w / 2f, h / 2f, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * w, (ny * 0.5f + 0.5f) * h, depth);
    }

    /// <summary>The same point with the origin at the top left, as the interface draws.</summary>
    public Vector3 WorldToGuiPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var p = WorldToScreenPoint(world, screenWidth, screenHeight);
        var (_, h) = PixelSize(screenWidth, screenHeight);
        return new Vector3(p.X, h - p.Y, p.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var (w, h) = PixelSize(screenWidth, screenHeight);
        Matrix4x4.Invert(ViewProjection(w / (float)h), out var inv);
        float nx = screen.X / w * 2 - 1, ny = screen.Y / h * 2 - 1;
        var a = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    (int w, int h) PixelSize(int screenWidth, int screenHeight) => Target != null
        ? (Target.Width, Target.Height)
        : (Math.Max(1, screenWidth), Math.Max(1, screenHeight));
}

/// <summary>A component on a camera's object that is told before and after that camera draws.</summary>
public interface ICameraListener
{
    void OnPreRender(Camera camera);
    void OnPostRender(Camera camera);
}

public abstract class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    public override void OnEnable() => World.Render.Scene.Add(this);
    public override void OnDisable() => World.Render.Scene.Remove(this);
}

/// <summary>Sunlight along the object's forward direction.</summary>
public sealed class DirectionalLight : Light
{
    public Vector3 Direction => Transform.Forward;
}

/// <summary>A lamp that lights what is within <see cref="Range"/> metres (street lights).</summary>
public sealed class PointLight : Light
{
    public float Range = 8f;
}
