using System.Collections;
using System.Reflection;
using Undertow.Platform;

namespace Undertow.Desktop.Audio;

/// <summary>
/// Finds the clips a scene refers to (on its audio sources, and in any behaviour's clip fields and
/// clip lists) and gives the ones without samples the synthesised sound of their name.
/// Runs at start-up and when a scene is built, never per frame: it walks fields by reflection.
/// </summary>
internal static class ClipLibrary
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Every clip the world's behaviours refer to, each once, in the order found.</summary>
    public static List<AudioClip> Find(World world)
    {
        var found = new List<AudioClip>();
        var seen = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        var behaviours = world.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            foreach (var field in ClipFields(b.GetType()))
            {
                switch (field.GetValue(b))
                {
                    case AudioClip clip:
                        Add(clip);
                        break;
                    case IDictionary map:
                        foreach (var item in map.Values)
                        {
                            if (item is AudioClip c)
                            {
                                Add(c);
                            }
                        }

                        break;
                    case IEnumerable list:
                        foreach (var item in list)
                        {
                            if (item is AudioClip c)
                            {
                                Add(c);
                            }
                        }

                        break;
                }
            }
        }

        return found;

        void Add(AudioClip clip)
        {
            if (seen.Add(clip))
            {
                found.Add(clip);
            }
        }
    }

    /// <summary>Fills the samples of every clip of the world that has none and whose name the synth knows; returns how many.</summary>
    public static int FillSamples(World world)
    {
        var filled = 0;
        foreach (var clip in Find(world))
        {
            if (FillSamples(clip))
            {
                filled++;
            }
        }

        return filled;
    }

    /// <summary>Gives one clip the sound of its name, at its own length and rate, unless it has samples already.</summary>
    public static bool FillSamples(AudioClip clip)
    {
        if (clip.samples is not null || !SoundSynth.Knows(clip.name))
        {
            return false;
        }

        clip.samples = SoundSynth.Synthesize(clip.name, clip.length, clip.sampleRate);
        return clip.samples is not null;
    }

    private static FieldInfo[] ClipFields(Type type)
    {
        if (s_fields.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(AudioClip) || IsClipCollection(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        var result = list.ToArray();
        s_fields[type] = result;
        return result;
    }

    private static bool IsClipCollection(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType() == typeof(AudioClip);
        }

        if (!typeof(IEnumerable).IsAssignableFrom(t) || t == typeof(string))
        {
            return false;
        }

        foreach (var i in t.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            {
                var arg = i.GetGenericArguments()[0];
                if (arg == typeof(AudioClip) || (arg.IsGenericType && arg.GetGenericArguments()[^1] == typeof(AudioClip)))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
