using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>Sprite arrays kept for the asset setup; nothing in the game reads them.</summary>
public sealed class ItemSets
{
    public Sprite[] Data1 = [];
    public Sprite[] Data2 = [];
    public Sprite[] Data3 = [];
    public Sprite[] Data4 = [];
    public Sprite[] Data5 = [];
    public Sprite[] Data6 = [];
    public Sprite[] Data7 = [];
    public Sprite[] Data8 = [];
    public Sprite[] Data9 = [];
    public Sprite[] sprite2 = [];
    public Sprite[] LeftShoe = [];
}

/// <summary>Sets of animation sprites kept for the scene setup; its start does nothing.</summary>
public sealed class ConsumebleSet : Component
{
    public SpriteSet[] AnimationSet = [];

    [NotCopied]
    public int ChangeSet;
}

/// <summary>Holds the scene's item sets and effect objects for the scene setup.</summary>
public sealed class PlayerManager : Component
{
    private static readonly Brimblewood.WorldLocal<PlayerManager?> s_instance = new();

    public static PlayerManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public ItemSets[] Sets = [];
    public Transform[] LevelItems = [];
    public SceneObject[] FireParticles = [];
    public Transform? BurstParticles;

    protected override void OnCreate() => Instance = this;
}
