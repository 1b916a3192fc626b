using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>The strength and dot size every clay effect of a world copies each frame, so one write tunes them all.</summary>
public sealed class ClayTuning
{
    public float Threshold, DotSize = 1;
    public bool Set;

    public static ClayTuning Of(World world)
    {
        var t = world.Services.Get<ClayTuning>();
        if (t == null) world.Services.Set(t = new ClayTuning());
        return t;
    }
}

/// <summary>
/// A full-screen clay-look effect: a soft hand-pressed wobble, a printed background pattern and an
/// optional inversion, tunable live through the shared strength and dot size.
/// </summary>
public sealed class Clay_Shader : Component
{
    public const string ShaderName = "ClayShader/Clay", ShaderFile = "clay.fs", TextureName = "ClayShader";
    public const float TimeWrap = 100f;

    /// <summary>Index 0 to 8 of the background pattern; snapped to a whole number every frame.</summary>
    public float Background;
    public float DotSize = 1;
    /// <summary>0 or 1, snapped every frame: inverts the picture.</summary>
    public float Inverse;
    public PostEffect? SCMaterial;
    public string? SCShader;
    /// <summary>The background patterns, a 4 by 4 atlas.</summary>
    public Sprite? Texture2;
    public float Threshold;
    public float TimeX = 1;

    public float ChangeDotSize { get => ClayTuning.Of(World).DotSize; set => ClayTuning.Of(World).DotSize = value; }
    public float ChangeThreshold { get => ClayTuning.Of(World).Threshold; set => ClayTuning.Of(World).Threshold = value; }

    bool _ready;

    public override void Start()
    {
        ChangeThreshold = Threshold;
        ChangeDotSize = DotSize;
        SCShader = ShaderName;
        if (!World.Render.PostEffectsSupported) { Enabled = false; return; }
        _ready = true;
        Material();
    }

    // Switched off and on again: the material was let go, so it is made afresh.
    public override void OnEnable()
    {
        if (_ready) Material();
    }

    public override void Update()
    {
        Threshold = ChangeThreshold;
        DotSize = ChangeDotSize;
        Background = MathF.Round(Background, MidpointRounding.ToEven);
        Inverse = MathF.Round(Inverse, MidpointRounding.ToEven);
    }

    public override void OnDisable()
    {
        if (SCMaterial == null) return;
        World.Render.PostEffects.Remove(SCMaterial);
        SCMaterial = null;
    }

    PostEffect Material()
    {
        if (SCMaterial != null) return SCMaterial;
        SCMaterial = PostEffect.FromFile(ShaderName, ShaderFile);
        SCMaterial.BeforeDraw = _ => Apply(Time.DeltaTime);
        World.Render.PostEffects.Add(SCMaterial);
        return SCMaterial;
    }

    /// <summary>The effect's parameters for a frame that took <paramref name="frameTime"/> seconds.</summary>
    public void Apply(float frameTime)
    {
        TimeX = TimeX + frameTime > TimeWrap ? 0 : TimeX + frameTime;
        var m = Material();
        var (x, y) = BackgroundOffsets((int)Background);
        m.SetFloat("_TimeX", TimeX);
        m.SetFloat("_Distortion", Threshold);
        m.SetFloat("_DotSize", DotSize);
        m.SetFloat("_BackGroundX", x);
        m.SetFloat("_BackGroundY", y);
        m.SetTexture("_MainTex2", Texture2);
        m.SetFloat("_Inverse", Inverse);
    }

    /// <summary>Where pattern <paramref name="background"/> sits in the atlas.</summary>
    public static (float x, float y) BackgroundOffsets(int background) => background switch
    {
        0 => (0.75f, 0.5f),
        1 => (0f, 0.25f),
        2 => (0.25f, 0.25f),
        3 => (0.5f, 0.25f),
        4 => (0.75f, 0.25f),
        5 => (0f, 0f),
        6 => (0.25f, 0f),
        7 => (0.5f, 0f),
        8 => (0.75f, 0f),
        _ => (0f, 0f),
    };
}
