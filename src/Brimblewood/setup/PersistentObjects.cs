using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Feedback;
using Brimblewood.Menu;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// The objects that live through the whole run, made by the starting scene: the
/// game manager with one soft ambience player per room under it, the feedback
/// player with its bursts and its cheer voice under it, and the links holder
/// with the outside links of the build. A later visit
/// of the starting scene makes copies that remove themselves.
/// </summary>
internal static class PersistentObjects
{
    public static readonly string[] Cheers =
    [
        "sounds/vo_wow.ogg", "sounds/vo_great.ogg", "sounds/vo_awesome.ogg", "sounds/vo_beautiful.ogg",
        "sounds/vo_nice.ogg", "sounds/vo_well_done.ogg", "sounds/vo_fantastic.ogg", "sounds/vo_lovely.ogg",
    ];

    public static void Create(World world, GameAssets assets)
    {
        CreateGameManager(world, assets);
        CreateFeedbackPlayer(world, assets);
        CreateAppLinks(world);
    }

    /// <summary>The links holder, with the outside links of this build.</summary>
    private static void CreateAppLinks(World world)
    {
        var links = world.CreateObject("AppLinks").AddComponent<AppLinks>();
        links.moreGames = BuildSettings.MoreGamesLink;
        links.privacypolicy = BuildSettings.PrivacyPolicyLink;
    }

    private static void CreateGameManager(World world, GameAssets assets)
    {
        var obj = world.CreateObject("GameManager");
        var manager = obj.AddComponent<GameManager>();
        var rooms = assets.Catalogue()?.Rooms ?? [];
        manager.SceneObjects = rooms.Select(room =>
        {
            var player = world.CreateObject(room.Scene + " ambience", obj);
            player.SetActive(false);
            var source = player.AddComponent<AudioSource>();
            source.Clip = assets.Clip(room.Ambience);
            source.Loop = true;
            source.Kind = AudioKind.Music;
            source.Volume = 0.3f;
            source.PlayOnCreate = true;
            return (SceneObject?)player;
        }).ToArray();
    }

    private static void CreateFeedbackPlayer(World world, GameAssets assets)
    {
        var obj = world.CreateObject("ParticleEmitter");
        obj.AddComponent<AudioSource>().Volume = 0.8f;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.SingleparticleParent = world.CreateObject("single bursts", obj);
        emitter.MultiParticleParent = world.CreateObject("multiple bursts", obj);
        FeedbackEffects.AddSingleBursts(emitter.SingleparticleParent, assets);
        FeedbackEffects.AddMultipleBursts(emitter.MultiParticleParent, assets);
        emitter.SingleParticleClip = assets.Clips("sounds/sparkle_1.ogg", "sounds/sparkle_2.ogg", "sounds/sparkle_3.ogg");
        emitter.MutipleParticleClip = emitter.SingleParticleClip;
        emitter.SingleParticleVoiceOver = assets.Clips(Cheers);
        emitter.MultipleParticleVoiceOver = emitter.SingleParticleVoiceOver;
        emitter.SingleParticleCheck = true;
        emitter.MultiParticleCheck = true;
        emitter.VoiceOverSource = world.CreateObject("cheer voice", obj).AddComponent<AudioSource>();
        emitter.VoiceOverSource.Kind = AudioKind.Voice;
    }
}
