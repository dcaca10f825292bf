namespace Undertow.Desktop.Input;

/// <summary>
/// Keyboard swipes wait for the board: a key pressed while dolls still move is kept, one deep (a later
/// key replaces it), and played on the first frame the board is ready. A scripted list of moves is
/// played the same way, one move each time the board is ready.
/// </summary>
internal sealed class SwipeQueue
{
    public const int None = -1;

    private readonly int[] _script;
    private int _scriptNext;

    public SwipeQueue(string moves = "")
    {
        _script = Parse(moves);
    }

    /// <summary>The key swipe waiting for the board, or <see cref="None"/>.</summary>
    public int Pending { get; private set; } = None;

    /// <summary>Scripted moves not played yet.</summary>
    public int ScriptLeft => _script.Length - _scriptNext;

    public void Press(int direction) => Pending = direction;

    /// <summary>The swipe to play this frame, if the board is ready and one is waiting; <see cref="None"/> otherwise.</summary>
    public int Take(bool boardReady)
    {
        if (!boardReady)
        {
            return None;
        }

        if (Pending != None)
        {
            var d = Pending;
            Pending = None;
            return d;
        }

        return _scriptNext < _script.Length ? _script[_scriptNext++] : None;
    }

    /// <summary>Directions of a move string: U, D, L, R (either case; spaces and commas ignored). Throws on any other letter, naming it.</summary>
    public static int[] Parse(string moves)
    {
        var list = new List<int>(moves.Length);
        for (var i = 0; i < moves.Length; i++)
        {
            var c = moves[i];
            switch (char.ToUpperInvariant(c))
            {
                case 'U': list.Add(0); break;
                case 'D': list.Add(1); break;
                case 'L': list.Add(2); break;
                case 'R': list.Add(3); break;
                case ' ' or ',': break;
                default:
                    throw new FormatException($"move '{c}' at position {i + 1} of \"{moves}\" is not one of U, D, L, R");
            }
        }

        return list.ToArray();
    }
}
