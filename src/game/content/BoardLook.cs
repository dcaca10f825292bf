using System.Numerics;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>How a board template dresses its squares and dolls (the "board" section of scene.json).</summary>
internal sealed record BoardLook(
    Vector3 CellVolume,
    float DollHeight,
    float DollRadius,
    Colour Tile,
    Colour Exit,
    Colour Fishnet,
    Colour Placeholder,
    Colour Character,
    Colour Shark);
