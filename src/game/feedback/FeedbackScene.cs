using Undertow.Game.Input;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>Builds the scene-wide feedback objects: sound, haptics, level analytics, the tutorial hand and arrows, and the camera's follower and bounder.</summary>
public static class FeedbackScene
{
    /// <summary>What <see cref="Build"/> made; <see cref="Clips"/> are the sound slots in the order of <see cref="FeedbackSettings.ClipNames"/>.</summary>
    public sealed record Objects(
        SoundPlayer Sound,
        Vibrations Vibrations,
        AnalyticsSendler Analytics,
        TutorialController Tutorial,
        CameraFollower Follower,
        CameraBounder Bounder,
        IReadOnlyList<AudioClip> Clips);

    /// <summary>
    /// Called once while the first scene is built: puts the feedback objects under <paramref name="root"/>
    /// (which must be in a world) and the follower and bounder on <paramref name="camera"/>, the main camera's object.
    /// </summary>
    public static Objects Build(Transform root, FeedbackSettings settings, SceneObject camera)
    {
        var world = root.SceneObject.World
            ?? throw new InvalidOperationException($"The feedback objects' root '{root.Name}' is not in a world.");

        var clips = new List<AudioClip>(FeedbackSettings.ClipNames.Count);
        foreach (var clipName in FeedbackSettings.ClipNames)
        {
            clips.Add(new AudioClip(clipName, settings.ClipLength(clipName)));
        }

        var sound = BuildSoundPlayer(world, root, settings.Sound, clips);
        var vibrations = world.Add(new SceneObject("Vibrations"), root).AddComponent<Vibrations>();
        var analytics = world.Add(new SceneObject("AnalyticsSendler"), root).AddComponent<AnalyticsSendler>();
        var tutorial = BuildTutorial(world, root, settings.Tutorial);

        var follower = camera.AddComponent(new CameraFollower
        {
            offset = FeedbackSettings.ToVector3(settings.Camera.Offset),
            inActive = settings.Camera.FollowerInActive,
        });
        var bounder = camera.AddComponent(new CameraBounder
        {
            horizontalBound = FeedbackSettings.ToVector2(settings.Camera.HorizontalBound),
            verticalBound = FeedbackSettings.ToVector2(settings.Camera.VerticalBound),
            inActive = settings.Camera.BounderInActive,
        });

        return new Objects(sound, vibrations, analytics, tutorial, follower, bounder, clips);
    }

    private static SoundPlayer BuildSoundPlayer(World world, Transform root, FeedbackSettings.SoundSection s, List<AudioClip> clips)
    {
        var sourceVolume = s.SourceVolume;
        var template = new Prefab("AudioSource", () =>
        {
            var obj = new SceneObject();
            obj.AddComponent(new AudioSource { Volume = sourceVolume });
            return obj;
        });

        var obj = new SceneObject("SoundPlayer");
        // Fields first: the pool is made from the template as soon as the object enters the world.
        var player = obj.AddComponent(new SoundPlayer
        {
            audiosourcePrefab = template,
            volumeAttack = s.VolumeAttack,
            volumeWin = s.VolumeWin,
            volumeWinNoize = s.VolumeWinNoize,
            volumeLose = s.VolumeLose,
            volumeLoseNoize = s.VolumeLoseNoize,
            volumeVzhuh = s.VolumeVzhuh,
            volumeStep = s.VolumeStep,
            vzhuh = [clips[0], clips[1], clips[2]],
            attack = clips[3],
            steps = [clips[4], clips[5]],
            win = clips[6],
            winNoize = clips[7],
            lose = clips[8],
            loseNoize = clips[9],
            Nudge = clips[10],
        });
        world.Add(obj, root);
        return player;
    }

    private static TutorialController BuildTutorial(World world, Transform root, FeedbackSettings.TutorialSection t)
    {
        var obj = new SceneObject("TutorialController");
        obj.Transform.LocalPosition = FeedbackSettings.ToVector3(t.Position);

        // The arrow model points along its own +Z, so each arrow turns to its side.
        string[] arrowNames = ["ArrowUp", "ArrowRight", "ArrowDown", "ArrowLeft"];
        var arrows = new List<Transform>(4);
        for (var i = 0; i < 4; i++)
        {
            var arrow = Child(obj, arrowNames[i], t.Arrows[i]);
            arrow.Transform.LocalRotation = Geometry.FromEuler(0f, 90f * i, 0f);
            arrow.AddComponent(new MeshRenderer { Kind = "arrow" });
            arrow.SetActive(false);
            arrows.Add(arrow.Transform);
        }

        var hand = Child(obj, "Hand", t.VerticalStart);
        hand.AddComponent(new MeshRenderer { Kind = "hand" });
        hand.SetActive(false);

        var controller = obj.AddComponent(new TutorialController
        {
            vertical_1 = Child(obj, "VerticalStart", t.VerticalStart).Transform,
            vertical_2 = Child(obj, "VerticalEnd", t.VerticalEnd).Transform,
            horizontal_1 = Child(obj, "HorizontalStart", t.HorizontalStart).Transform,
            horizontal_2 = Child(obj, "HorizontalEnd", t.HorizontalEnd).Transform,
            arrows = arrows,
            finger = hand,
            swipeSpeed = t.SwipeSpeed,
            returnSpeed = t.ReturnSpeed,
        });
        world.Add(obj, root);
        return controller;
    }

    private static SceneObject Child(SceneObject parent, string name, float[] localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = FeedbackSettings.ToVector3(localPosition);
        return child;
    }
}
