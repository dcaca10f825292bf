namespace Undertow.Platform;

/// <summary>A sound: a name, a length in seconds and, where it was synthesised or loaded, its samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, float[]? samples = null, int sampleRate = 44100)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a positive length");
        }

        this.Name = name;
        this.Length = length;
        this.Samples = samples;
        this.SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Mono samples from -1 to 1, or null for a clip that only keeps time.</summary>
    public float[]? Samples { get; set; }

    public int SampleRate { get; }

    /// <summary>Free slot the audio output uses to cache its native sound.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => Name;
}
