using System.Numerics;
using Undertow.Desktop.Audio;
using Undertow.Platform;

namespace Undertow.Desktop.Demo;

/// <summary>Builds the parts of the demo scene that outlive a board: camera, panels, tutorial hand and arrows, sound sources.</summary>
internal static class DemoScene
{
    public static Camera AddCamera(World world)
    {
        var obj = world.Add(new SceneObject("Main Camera"));
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 42f;
        return camera;
    }

    /// <summary>Puts the camera behind -z at a pitch of 60 degrees, far enough back to see a board of that size.</summary>
    public static void Frame(Camera camera, int width, int height)
    {
        var centre = new Vector3((width - 1) * 0.5f, 0f, (height - 1) * 0.5f);
        var rotation = Geometry.FromEuler(60f, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var distance = 2.2f + (1.4f * Math.Max(width * 0.62f, height));
        camera.transform.rotation = rotation;
        camera.transform.position = centre - (forward * distance);
    }

    public static SceneObject AddPanel(World world, string name, Vector2 min, Vector2 max, Colour colour, bool active)
    {
        var obj = world.Add(new SceneObject(name));
        var panel = obj.AddComponent<UiPanel>();
        panel.min = min;
        panel.max = max;
        panel.colour = colour;
        obj.SetActive(active);
        return obj;
    }

    public static UiText AddText(World world, SceneObject panel, string text, Vector2 anchor, float size, Colour colour)
    {
        var obj = world.Add(new SceneObject("Text"), panel.transform);
        var ui = obj.AddComponent<UiText>();
        ui.text = text;
        ui.anchor = anchor;
        ui.size = size;
        ui.colour = colour;
        return ui;
    }

    public static SceneObject AddMarker(World world, string name, string kind, Vector3 position, float yaw, bool active)
    {
        var obj = world.Add(new SceneObject(name));
        obj.transform.position = position;
        obj.transform.rotation = Geometry.FromEuler(0f, yaw, 0f);
        obj.AddComponent<MeshRenderer>().kind = kind;
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// Four sources and a bank of the clips the game's sound player names. The clips only keep time
    /// until the window fills their samples by name, as it does for the game's own clips.
    /// </summary>
    public static DemoSoundBank AddSounds(World world)
    {
        var obj = world.Add(new SceneObject("SoundPlayer"));
        var bank = obj.AddComponent<DemoSoundBank>();
        for (var i = 0; i < bank.sources.Length; i++)
        {
            bank.sources[i] = obj.AddComponent<AudioSource>();
        }

        foreach (var name in SoundSynth.ClipNames)
        {
            var clip = new AudioClip(name, SoundSynth.NaturalLength(name));
            if (name.StartsWith("vzhuh", StringComparison.Ordinal))
            {
                bank.vzhuh.Add(clip);
            }
            else if (name.StartsWith("steps", StringComparison.Ordinal))
            {
                bank.steps.Add(clip);
            }
            else
            {
                bank.others[name] = clip;
            }
        }

        return bank;
    }
}
