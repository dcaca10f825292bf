namespace Undertow.Platform;

/// <summary>Collision layers and the masks made of them.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Colliders on this layer are skipped by ray casts unless the mask names them.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: the mask ray casts use by default.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public const int All = ~0;
}
