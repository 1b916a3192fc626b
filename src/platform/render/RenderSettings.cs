using System.Numerics;

namespace ShadowErrands.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>What the Graphics setting chooses: High draws the sun's shadow map, Low soft blobs under what moves.</summary>
public enum GraphicsQuality { Low, High }

/// <summary>Light, fog and screen effects of the whole world, and the list of what there is to draw.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor = new(0.42f, 0.45f, 0.52f);
    public bool Fog;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogStartDistance;
    public float FogEndDistance = 300f;

    public GraphicsQuality Quality = GraphicsQuality.High;
    /// <summary>How strongly surfaces show a fine pressed grain, 0 for smooth paint.</summary>
    public float SurfaceGrain = 0.25f;
    /// <summary>The sky behind the world: this colour overhead, fading to the camera's clear colour at the horizon; none for a flat clear.</summary>
    public Color? SkyTop;

    /// <summary>Full-screen effects, applied in list order after the cameras have drawn.</summary>
    public readonly List<PostEffect> PostEffects = new();

    /// <summary>False when the renderer cannot draw screen effects (the game may then switch them off).</summary>
    public bool PostEffectsSupported { get; set; } = true;

    public const float MinRenderScale = 0.5f;
    float _renderScale = 1f;
    /// <summary>
    /// The share of the window's width and height the world is drawn at, then stretched to fill it (the interface
    /// stays sharp): fewer pixels to fill for a software driver. 1 draws at the window's own size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    /// <summary>Static renderers are grouped into cells of this size in metres, so merged geometry still culls.</summary>
    public float StaticCellSize = 32f;

    public RenderScene Scene { get; } = new();

    /// <summary>How much of a surface's own colour survives the fog at a distance (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        distance = MathF.Max(0, distance);
        switch (FogMode)
        {
            case FogMode.Linear:
                float span = FogEndDistance - FogStartDistance;
                if (span <= 1e-6f) return distance < FogEndDistance ? 1f : 0f;
                return MathX.Clamp01((FogEndDistance - distance) / span);
            case FogMode.Exponential:
                return MathF.Exp(-FogDensity * distance);
            default:
                float k = FogDensity * distance;
                return MathF.Exp(-k * k);
        }
    }
}

/// <summary>
/// A full-screen effect: a GLSL 330 fragment shader that reads the picture drawn so far from
/// <c>texture0</c> at <c>fragTexCoord</c> and writes <c>finalColor</c>. The renderer also sets
/// <c>resolution</c> (vec2, pixels) and <c>time</c> (float, real seconds) when the shader has them.
/// An effect whose shader does not compile is switched off and <see cref="Error"/> says why.
/// </summary>
public sealed class PostEffect
{
    public string Name { get; }
    /// <summary>A file name under content/shaders, or null when <see cref="Source"/> is given.</summary>
    public string? ShaderFile { get; }
    public string? Source { get; }
    public bool Enabled = true;
    public string? Error { get; internal set; }

    /// <summary>Called by the renderer just before the effect draws (per-frame parameters).</summary>
    public Action<PostEffect>? BeforeDraw;

    internal readonly Dictionary<string, Vector4> Vectors = new();
    internal readonly Dictionary<string, int> VectorSizes = new();
    internal readonly Dictionary<string, Sprite?> Textures = new();
    /// <summary>Renderer's handle for the compiled shader.</summary>
    internal object? Native;

    PostEffect(string name, string? file, string? source)
    {
        Name = name; ShaderFile = file; Source = source;
    }

    public static PostEffect FromFile(string name, string shaderFile) => new(name, shaderFile, null);
    public static PostEffect FromSource(string name, string glslFragment) => new(name, null, glslFragment);

    public void SetFloat(string uniform, float v) => Set(uniform, new Vector4(v, 0, 0, 0), 1);
    public void SetVector(string uniform, Vector2 v) => Set(uniform, new Vector4(v, 0, 0), 2);
    public void SetVector(string uniform, Vector3 v) => Set(uniform, new Vector4(v, 0), 3);
    public void SetVector(string uniform, Vector4 v) => Set(uniform, v, 4);
    public void SetColor(string uniform, Color c) => Set(uniform, new Vector4(c.R, c.G, c.B, c.A), 4);
    /// <summary>A picture for a sampler uniform; null unbinds it.</summary>
    public void SetTexture(string uniform, Sprite? sprite) => Textures[uniform] = sprite;

    public bool TryGetFloat(string uniform, out float v)
    {
        bool ok = Vectors.TryGetValue(uniform, out var x);
        v = x.X;
        return ok;
    }

    void Set(string uniform, Vector4 v, int size)
    {
        Vectors[uniform] = v;
        VectorSizes[uniform] = size;
    }

    public override string ToString() => Name;
}

/// <summary>What is enabled to draw: the renderer only reads these lists.</summary>
public sealed class RenderScene
{
    readonly List<MeshRenderer> _dynamic = new();
    readonly List<MeshRenderer> _static = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<SkinnedMeshRenderer> _skinned = new();
    int _cameraCounter;

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled groups of parts drawn as one mesh each.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => _skinned;

    /// <summary>Brings every group up to this frame, before anything is drawn.</summary>
    public void RefreshSkinned()
    {
        for (int i = 0; i < _skinned.Count; i++) _skinned[i].Refresh();
    }

    /// <summary>Rises whenever the set of static renderers or one of their looks changes.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Call after moving a static object so the merged geometry is rebuilt.</summary>
    public void MarkStaticDirty() => StaticVersion++;

    internal void Add(MeshRenderer r)
    {
        if (r.SceneIndex >= 0) return;
        var list = r.Static ? _static : _dynamic;
        r.SceneIndex = list.Count;
        list.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.SceneIndex < 0) return;
        var list = r.Static ? _static : _dynamic;
        int i = r.SceneIndex;
        if (i >= list.Count || list[i] != r) { i = list.IndexOf(r); if (i < 0) { r.SceneIndex = -1; return; } }
        // Swap-remove keeps removal cheap; draw order of dynamic renderers does not matter.
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; list[i].SceneIndex = i; }
        list.RemoveAt(last);
        r.SceneIndex = -1;
        if (r.Static) StaticVersion++;
    }

    internal void Add(SkinnedMeshRenderer s) { if (!_skinned.Contains(s)) _skinned.Add(s); }
    internal void Remove(SkinnedMeshRenderer s) => _skinned.Remove(s);

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        c.RegisterOrder = ++_cameraCounter;
        _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>The enabled camera on an object tagged "MainCamera" (the earliest enabled if several).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled || c.Owner.Tag != Camera.MainCameraTag) continue;
                if (best == null || c.RegisterOrder < best.RegisterOrder) best = c;
            }
            return best;
        }
    }

    /// <summary>The enabled cameras in drawing order: by depth, then by when they were enabled.</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) into.Add(_cameras[i]);
        // Insertion sort: a handful of cameras, stable, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Before(c, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static bool Before(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.RegisterOrder < b.RegisterOrder);

    /// <summary>The first enabled directional light, the sun.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i] is DirectionalLight d && d.IsActiveAndEnabled) return d;
            return null;
        }
    }
}
