using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>Takes the primitives a model is made of, one at a time, always in the order the model lists them.</summary>
internal interface IPartSink
{
    /// <summary>
    /// One part: a primitive placed by <paramref name="world"/> (row vectors, world axes) in
    /// <paramref name="colour"/>; <paramref name="tinted"/> when the colour is the renderer's own
    /// (a swimmer's vest, a shark's back), which can differ from doll to doll.
    /// </summary>
    void Part(ModelKit.Shape shape, in Matrix4x4 world, Colour colour, bool tinted);
}
