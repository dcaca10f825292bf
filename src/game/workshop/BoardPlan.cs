using Undertow.Game.Content;

namespace Undertow.Game.Workshop;

/// <summary>
/// Lays out one generated board beyond a uniform scatter: its count of placeholders drawn from the
/// shape's range, the placeholders laid out as walls, clumps or a symmetric pattern, then the nets
/// (mirrored too on a symmetric board), the exits and the dolls on squares left. Everything comes
/// from the one random source given, so a candidate is the same board on every machine.
/// </summary>
internal static class BoardPlan
{
    public static BoardGrid Lay(GeneratorShape shape, Random random)
    {
        var width = shape.Width;
        var height = shape.Height;
        var kinds = new SquareKind[width * height];
        var dolls = new DollKind[width * height];
        var placeholders = shape.Placeholders + random.Next((shape.MostPlaceholders ?? shape.Placeholders) - shape.Placeholders + 1);
        var layout = shape.Layout == BoardLayout.Mixed ? (BoardLayout)random.Next((int)BoardLayout.Mixed) : shape.Layout;
        Func<int, int>? mirror = null;
        switch (layout)
        {
            case BoardLayout.Corridors:
                Walls(kinds, width, height, placeholders, random);
                break;
            case BoardLayout.Islands:
                Clumps(kinds, width, height, placeholders, random);
                break;
            case BoardLayout.Symmetric:
                mirror = Mirror(width, height, random);
                Pairs(kinds, SquareKind.Placeholder, placeholders, mirror, random);
                break;
        }

        // Whatever a pattern could not place (a wall with no room left), and a plain scatter.
        Scatter(kinds, SquareKind.Placeholder, placeholders - Count(kinds, SquareKind.Placeholder), random);
        if (mirror is not null)
        {
            Pairs(kinds, SquareKind.Fishnet, shape.Nets, mirror, random);
        }

        Scatter(kinds, SquareKind.Fishnet, shape.Nets - Count(kinds, SquareKind.Fishnet), random);
        Scatter(kinds, SquareKind.Exit, shape.Exits, random);

        // Dolls start on plain cells, as on every generated board.
        var plain = new List<int>();
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] == SquareKind.Cell)
            {
                plain.Add(i);
            }
        }

        for (var d = 0; d <= shape.Sharks && plain.Count > 0; d++)
        {
            var at = random.Next(plain.Count);
            dolls[plain[at]] = d == 0 ? DollKind.Character : DollKind.Shark;
            plain[at] = plain[^1];
            plain.RemoveAt(plain.Count - 1);
        }

        return BoardGrid.From(width, height, kinds, dolls);
    }

    /// <summary>Straight runs of placeholders along a row or a column, each shorter than its side so that lanes stay open round it.</summary>
    private static void Walls(SquareKind[] kinds, int width, int height, int count, Random random)
    {
        var placed = 0;
        for (var tries = 0; count - placed > 1 && tries < 64; tries++)
        {
            var across = random.Next(2) == 0;
            var side = across ? width : height;
            if (side < 3)
            {
                continue;
            }

            var line = random.Next(across ? height : width);
            var length = 2 + random.Next(side - 2);
            var start = random.Next(side - length + 1);
            var run = new List<int>(length);
            for (var k = 0; k < length; k++)
            {
                var at = across ? line * width + start + k : (start + k) * width + line;
                if (kinds[at] == SquareKind.Cell)
                {
                    run.Add(at);
                }
            }

            if (run.Count == 0 || run.Count > count - placed)
            {
                continue;
            }

            foreach (var at in run)
            {
                kinds[at] = SquareKind.Placeholder;
            }

            placed += run.Count;
        }

        if (count - placed == 1)
        {
            // One square left: it lengthens a wall already there rather than standing alone.
            var ends = new List<int>();
            for (var at = 0; at < kinds.Length; at++)
            {
                var (x, z) = (at % width, at / width);
                if (kinds[at] == SquareKind.Cell
                    && ((x > 0 && kinds[at - 1] == SquareKind.Placeholder) || (x < width - 1 && kinds[at + 1] == SquareKind.Placeholder)
                        || (z > 0 && kinds[at - width] == SquareKind.Placeholder) || (z < height - 1 && kinds[at + width] == SquareKind.Placeholder)))
                {
                    ends.Add(at);
                }
            }

            if (ends.Count > 0)
            {
                kinds[ends[random.Next(ends.Count)]] = SquareKind.Placeholder;
            }
        }
    }

    /// <summary>A few clumps: each square added beside a square of a clump chosen at random.</summary>
    private static void Clumps(SquareKind[] kinds, int width, int height, int count, Random random)
    {
        if (count == 0)
        {
            return;
        }

        var clumps = 1 + random.Next(Math.Max(1, count / 3));
        var members = new List<int>[Math.Min(clumps, count)];
        for (var c = 0; c < members.Length; c++)
        {
            var seed = FreeSquare(kinds, random);
            if (seed < 0)
            {
                return;
            }

            kinds[seed] = SquareKind.Placeholder;
            members[c] = [seed];
        }

        Span<int> around = stackalloc int[4];
        for (var (placed, tries) = (members.Length, 0); placed < count && tries < 64 * count; tries++)
        {
            var clump = members[random.Next(members.Length)];
            var from = clump[random.Next(clump.Count)];
            var (x, z) = (from % width, from / width);
            var open = 0;
            if (x > 0 && kinds[from - 1] == SquareKind.Cell) around[open++] = from - 1;
            if (x < width - 1 && kinds[from + 1] == SquareKind.Cell) around[open++] = from + 1;
            if (z > 0 && kinds[from - width] == SquareKind.Cell) around[open++] = from - width;
            if (z < height - 1 && kinds[from + width] == SquareKind.Cell) around[open++] = from + width;
            if (open == 0)
            {
                // A square hemmed in on every side; the scatter after places what the clumps could not.
                continue;
            }

            var next = around[random.Next(open)];
            kinds[next] = SquareKind.Placeholder;
            clump.Add(next);
            placed++;
        }
    }

    /// <summary>One of three symmetries of the board: left to right, top to bottom, or half a turn.</summary>
    private static Func<int, int> Mirror(int width, int height, Random random) => random.Next(3) switch
    {
        0 => square => square / width * width + (width - 1 - square % width),
        1 => square => (height - 1 - square / width) * width + square % width,
        _ => square => width * height - 1 - square,
    };

    /// <summary>Squares of <paramref name="kind"/> set in pairs, each with its mirror image (a square its own image alone).</summary>
    private static void Pairs(SquareKind[] kinds, SquareKind kind, int count, Func<int, int> mirror, Random random)
    {
        var placed = 0;
        for (var tries = 0; placed < count && tries < 4 * kinds.Length; tries++)
        {
            var square = FreeSquare(kinds, random);
            if (square < 0)
            {
                return;
            }

            var image = mirror(square);
            if (image != square && (placed + 2 > count || kinds[image] != SquareKind.Cell))
            {
                continue;
            }

            kinds[square] = kind;
            kinds[image] = kind;
            placed += image == square ? 1 : 2;
        }
    }

    private static void Scatter(SquareKind[] kinds, SquareKind kind, int count, Random random)
    {
        for (var k = 0; k < count; k++)
        {
            var square = FreeSquare(kinds, random);
            if (square < 0)
            {
                return;
            }

            kinds[square] = kind;
        }
    }

    /// <summary>A plain cell chosen at random, -1 when none is left.</summary>
    private static int FreeSquare(SquareKind[] kinds, Random random)
    {
        var free = Count(kinds, SquareKind.Cell);
        if (free == 0)
        {
            return -1;
        }

        var pick = random.Next(free);
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] == SquareKind.Cell && pick-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Count(SquareKind[] kinds, SquareKind kind)
    {
        var count = 0;
        foreach (var k in kinds)
        {
            count += k == kind ? 1 : 0;
        }

        return count;
    }
}
