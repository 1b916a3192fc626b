using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>A gun or a throwable of the player: ownership, rounds, and where shots and throws leave from.</summary>
public sealed partial class PlayerWeaponScript : Component
{
    public List<string> enemyTags = new();
    public int damage;
    public AudioClip? fireSound;
    public int maxRounds;
    public int roundLeft;
    public SceneObject? muzzleFlash;
    public SceneObject? hitMark;
    /// <summary>For a throwable: what is copied into the world when it is thrown.</summary>
    public Func<World, SceneObject>? projectileWeapon_prefab;
    public Transform? fireRaycastOrigin;
    public int ThrowAnim_ID;
    public int WeaponShootAnim_ID;
    public Sprite? weaponSprite;
    public bool isAvailable;
    public GameManager? gm;
    public AudioSource? audiosource;
    public RaycastHit hit;

    public override void Start()
    {
        gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        audiosource = GetComponent<AudioSource>();
    }
}
