namespace Undertow.Platform;

/// <summary>A trigger volume and a collider that overlaps it, ordered by when each joined the world.</summary>
internal readonly struct TriggerPair(Collider volume, Collider other) : IComparable<TriggerPair>
{
    public readonly Collider Volume = volume;
    public readonly Collider Other = other;
    public readonly long Key = ((long)volume.physicsId << 32) | (uint)other.physicsId;

    public int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
}
