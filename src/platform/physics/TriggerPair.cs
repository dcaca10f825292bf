namespace Undertow.Platform;

/// <summary>A trigger volume and a collider that overlaps it, ordered by when each joined the world.</summary>
internal readonly struct TriggerPair(Collider volume, Collider other) : IComparable<TriggerPair>
{
    public readonly Collider volume = volume;
    public readonly Collider other = other;
    public readonly long key = ((long)volume.physicsId << 32) | (uint)other.physicsId;

    public int CompareTo(TriggerPair other) => key.CompareTo(other.key);
}
