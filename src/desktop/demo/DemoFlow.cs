/*
 * Runs a small sliding-doll board from a text grid: it builds the scene, takes swipes and plays
 * the win or loss. Build must run after the public fields are set; it parses the grid into _cells
 * and _dolls and starts the input delay and the tutorial hand. Swipe settles the whole move on
 * grid coordinates at once, then starts the slides, and AfterSlides waits for them before it
 * starts LoseRoutine or WinRoutine. Both of those end in Build, which starts the next round. The
 * flags _inputOn and _finished, with the slides' own moving flags, decide when a swipe is
 * accepted.
 */
using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Demo;

/// <summary>
/// The demo's rules, kept simple on purpose: a swipe slides every doll as far as it can go, a shark
/// that meets the character eats it, the character on the exit climbs out, a shark on a net is held.
/// It gives the window every state it must draw; it is not the game.
/// </summary>
internal sealed class DemoFlow : Behaviour
{
    private const float InputDelay = 0.4f;
    /// <summary>
    /// A slide lasts the base time plus a share per cell, in seconds: three cells take 0.22 + 3 *
    /// 0.06 = 0.40.
    /// </summary>
    private const float SlideBase = 0.22f;
    private const float SlidePerCell = 0.06f;

    /// <summary>
    /// Swipe reorders this list, so an index does not stay with one doll. An eaten doll stays in it
    /// until the next Build, which is why lookups test IsDestroyed.
    /// </summary>
    private readonly List<Doll> _dolls = new();
    /// <summary>
    /// Ground only, indexed [x, z] with z = 0 for the last text row; dolls are kept in _dolls.
    /// </summary>
    private char[,] _cells = new char[0, 0];
    private SceneObject? _board;
    private Routine? _hand;
    private bool _inputOn;
    /// <summary>
    /// Set when a win or loss begins and cleared by Build, so no swipe gets in while the ending
    /// plays.
    /// </summary>
    private bool _finished;
    private int _level;
    private int _width;
    private int _height;

    public string[] grid = [];
    public Camera camera = null!;
    public SceneObject startPanel = null!;
    public SceneObject gamePanel = null!;
    public SceneObject winPanel = null!;
    public SceneObject losePanel = null!;
    public UiText levelText = null!;
    public SceneObject hand = null!;
    /// <summary>
    /// TutorialHand shows element 0, so the array needs at least one marker.
    /// </summary>
    public SceneObject[] arrows = [];
    public DemoSoundBank sounds = null!;

    private sealed class Doll
    {
        public required SceneObject obj;
        public required bool shark;
        public required Animator animator;
        public required DemoSlide slide;
        /// <summary>
        /// The cell the doll occupies by the rules; during a slide it is already the target, ahead
        /// of the transform.
        /// </summary>
        public int x;
        public int z;
        public bool caught;
        public AudioSource? whoosh;
    }

    /// <summary>Input is on and nothing moves.</summary>
    public bool IsReady
    {
        get
        {
            if (!_inputOn || _finished)
            {
                return false;
            }

            for (var i = 0; i < _dolls.Count; i++)
            {
                if (_dolls[i].slide.moving)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void Build()
    {
        // Ends the old board's routines first, so a pending input delay or ending cannot act on
        // the new board.
        StopAllRoutines();
        if (_board is not null)
        {
            // Hidden at once so the old board is never drawn beside the new one while it waits for the end of the frame.
            _board.SetActive(false);
            world!.Destroy(_board);
        }

        // AfterSlides normally stops these loops, but it may just have been cut off above.
        for (var i = 0; i < _dolls.Count; i++)
        {
            DemoSoundBank.StopLoop(_dolls[i].whoosh);
        }

        _dolls.Clear();
        _finished = false;
        _inputOn = false;
        _board = world!.Add(new SceneObject("Board"));
        // Parse hangs its objects on _board and sets the size that Frame and the tutorial hand
        // read, so it must run between them.
        Parse();
        DemoScene.Frame(camera, _width, _height);
        // _level counts from 0 and changes just this text; the board comes from grid whatever the
        // level.
        levelText.text = "Level " + (_level + 1);
        losePanel.SetActive(false);
        winPanel.SetActive(false);
        startPanel.SetActive(true);
        gamePanel.SetActive(true);
        StartRoutine(InputOnLater());
        _hand = StartRoutine(TutorialHand());
    }

    /// <summary>
    /// Directions are 0 up (+z), 1 down, 2 left (-x) and 3 right. A swipe that comes too early,
    /// during a slide or after the end is dropped, not queued.
    /// </summary>
    public void Swipe(int direction)
    {
        if (!IsReady || direction is < 0 or > 3)
        {
            return;
        }

        startPanel.SetActive(false);
        var (dx, dz) = direction switch
        {
            0 => (0, 1),
            1 => (0, -1),
            2 => (-1, 0),
            _ => (1, 0),
        };
        var yaw = direction switch
        {
            0 => 0f,
            1 => 180f,
            2 => 270f,
            _ => 90f,
        };

        // The doll nearest the far end moves first, so the ones behind it stop against it.
        _dolls.Sort((a, b) => ((b.x * dx) + (b.z * dz)).CompareTo((a.x * dx) + (a.z * dz)));
        Doll? eater = null;
        Doll? eaten = null;
        var anyMoved = false;
        for (var i = 0; i < _dolls.Count; i++)
        {
            var d = _dolls[i];
            if (d.caught || d.obj.IsDestroyed)
            {
                continue;
            }

            var (x, z) = (d.x, d.z);
            while (true)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (!IsCell(nx, nz))
                {
                    break;
                }

                var other = DollAt(nx, nz);
                if (other is not null)
                {
                    // Unlike kinds end up sharing the cell, and the shark is the eater whichever
                    // of them moved. Just the first such meeting in a swipe counts; otherwise the
                    // doll stops one cell short.
                    if (other.shark != d.shark && eaten is null)
                    {
                        (x, z) = (nx, nz);
                        eater = d.shark ? d : other;
                        eaten = d.shark ? other : d;
                    }

                    break;
                }

                (x, z) = (nx, nz);
                // The exit stops the character while sharks slide over it; the net below stops
                // sharks while the character slides over it. Only cells entered are tested, not
                // the one the doll starts on.
                if (_cells[nx, nz] == 'E' && !d.shark)
                {
                    break;
                }

                if (_cells[nx, nz] == 'F' && d.shark)
                {
                    // A caught doll is skipped by later swipes but keeps its cell, so DollAt still
                    // finds it there.
                    d.caught = true;
                    break;
                }
            }

            d.obj.transform.rotation = Geometry.FromEuler(0f, yaw, 0f);
            // A blocked doll has still turned to face the swipe, but gets no slide or sound.
            if ((x, z) == (d.x, d.z))
            {
                continue;
            }

            // Movement is along one axis, so one of the two terms is zero.
            var cells = Math.Abs(x - d.x) + Math.Abs(z - d.z);
            // Stored before the slide begins, so dolls later in this loop stop against the final
            // cell and not the old one.
            d.x = x;
            d.z = z;
            d.slide.Begin(new Vector3(x, 0f, z), SlideBase + (SlidePerCell * cells));
            d.whoosh = sounds.vzhuh.Count > 0 ? sounds.Loop(sounds.vzhuh[Undertow.Platform.Random.Range(0, sounds.vzhuh.Count)], 0.5f) : null;
            anyMoved = true;
        }

        if (anyMoved)
        {
            CameraShake.Start(0.04f, 0.12f);
            HideTutorial();
        }

        // Started even if nothing moved; the wait then has nothing to wait for.
        StartRoutine(AfterSlides(eater, eaten));
    }

    public void ToggleSound()
    {
        // Loop and Once read this flag when a sound starts, so a loop already playing runs on
        // until its StopLoop.
        sounds.soundOn = !sounds.soundOn;
        world!.Settings.SetInt("SoundsSettings", sounds.soundOn ? 1 : 0);
    }

    private IEnumerator<Wait> AfterSlides(Doll? eater, Doll? eaten)
    {
        while (AnyMoving())
        {
            yield return Wait.NextFrame;
        }

        for (var i = 0; i < _dolls.Count; i++)
        {
            DemoSoundBank.StopLoop(_dolls[i].whoosh);
            _dolls[i].whoosh = null;
            if (_dolls[i].caught)
            {
                _dolls[i].animator.SetBool("Fear", true);
            }
        }

        // Tested before the exit, so a character that reaches the exit and is met there by a shark
        // in the same swipe loses.
        if (eater is not null && eaten is not null)
        {
            StartRoutine(LoseRoutine(eater, eaten));
            yield break;
        }

        var hero = Character();
        if (hero is not null && _cells[hero.x, hero.z] == 'E')
        {
            StartRoutine(WinRoutine(hero));
        }
    }

    private IEnumerator<Wait> LoseRoutine(Doll eater, Doll eaten)
    {
        // Both show fear while the shark takes its bite; the character then vanishes with its object.
        _finished = true;
        eater.animator.SetBool("Fear", true);
        eaten.animator.SetBool("Fear", true);
        sounds.Once("attack", 1f);
        CameraShake.Start(0.16f, 0.35f);
        yield return Wait.Seconds(1.4f);
        // The entry stays in _dolls with a destroyed object, and Character and DollAt pass over it
        // until Build clears the list.
        world!.Destroy(eaten.obj);
        gamePanel.SetActive(false);
        losePanel.SetActive(true);
        sounds.Once("lose", 0.8f);
        sounds.Once("lose-noise", 0.5f);
        yield return Wait.Seconds(1f);
        // _level is unchanged, so the same number comes up again.
        Build();
    }

    private IEnumerator<Wait> WinRoutine(Doll hero)
    {
        _finished = true;
        hero.animator.SetBool("Ladder", true);
        var steps = sounds.steps.Count > 0 ? sounds.Loop(sounds.steps[0], 0.6f) : null;
        // Up the ladder and onto the pier, facing out of the pool.
        var from = hero.obj.transform.position;
        var to = from + new Vector3(0f, 0.55f, 0.35f);
        for (var t = 0f; t < 0.8f; t += Time.deltaTime)
        {
            // The climb takes 0.8 seconds, so t / 0.8 runs from 0 towards 1; at t = 0.4 the
            // character is halfway.
            hero.obj.transform.position = Vector3.Lerp(from, to, t / 0.8f);
            yield return Wait.NextFrame;
        }

        // StopLoop accepts null, which is what steps holds when sound is off or there is no clip.
        DemoSoundBank.StopLoop(steps);
        gamePanel.SetActive(false);
        winPanel.SetActive(true);
        sounds.Once("win", 0.8f);
        sounds.Once("win-noise", 0.4f);
        yield return Wait.Seconds(2f);
        _level++;
        Build();
    }

    private IEnumerator<Wait> InputOnLater()
    {
        yield return Wait.Seconds(InputDelay);
        _inputOn = true;
    }

    /// <summary>The tutorial hand: visible on its way up the board, hidden on the way back, until the first move.</summary>
    private IEnumerator<Wait> TutorialHand()
    {
        // Both points lie on the board's centre line: on a 4 by 4 board x is 1.5 and z runs from
        // -0.3 to 3.3.
        var first = new Vector3((_width - 1) * 0.5f, 0.2f, -0.3f);
        var second = new Vector3((_width - 1) * 0.5f, 0.2f, _height - 0.7f);
        arrows[0].SetActive(true);
        while (true)
        {
            hand.transform.position = first;
            hand.SetActive(true);
            var factor = 1.5f;
            // Each frame covers a share of the distance left, which alone might never reach the
            // end, so the loop stops within 0.02. The clamp keeps a long frame from overshooting.
            while (Vector3.Distance(hand.transform.position, second) > 0.02f)
            {
                factor += 5f * Time.deltaTime;
                hand.transform.position = Vector3.Lerp(hand.transform.position, second, Math.Clamp(Time.deltaTime * factor, 0f, 1f));
                yield return Wait.NextFrame;
            }

            hand.SetActive(false);
            yield return Wait.Seconds(0.35f);
        }
    }

    private void HideTutorial()
    {
        // The routine must stop before the hand is hidden, or its next round would show it again.
        StopRoutine(_hand);
        hand.SetActive(false);
        for (var i = 0; i < arrows.Length; i++)
        {
            arrows[i].SetActive(false);
        }
    }

    /// <summary>
    /// Needs at least one row, and no row with fewer tokens than the first, which sets the width.
    /// Tokens are separated by any number of spaces.
    /// </summary>
    private void Parse()
    {
        _height = grid.Length;
        var rows = new string[_height][];
        for (var r = 0; r < _height; r++)
        {
            rows[r] = grid[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }

        _width = rows[0].Length;
        _cells = new char[_width, _height];
        for (var r = 0; r < _height; r++)
        {
            // Text runs from the far side to the near one, so of four rows the first gets z = 3
            // and the last z = 0.
            var z = _height - 1 - r;
            for (var x = 0; x < _width; x++)
            {
                var token = rows[r][x];
                // The first character gives the ground and the last the doll: FS is a shark on a
                // net, while a lone C is the character on a plain tile.
                var cell = token[0] is 'C' or 'S' ? '.' : token[0];
                _cells[x, z] = cell;
                var kind = cell switch
                {
                    'E' => "exit",
                    'F' => "fishnet",
                    _ => "tile",
                };
                var obj = world!.Add(new SceneObject(cell == '#' ? "Placeholder" : "Cell"), _board!.transform);
                obj.transform.position = new Vector3(x, 0f, z);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.kind = kind;
                // A placeholder keeps its object but not its looks: the water shows through.
                renderer.enabled = cell != '#';
                var doll = token[^1];
                if (doll is 'C' or 'S')
                {
                    AddDoll(doll == 'S', x, z);
                }
            }
        }
    }

    private void AddDoll(bool shark, int x, int z)
    {
        var obj = world!.Add(new SceneObject(shark ? "Shark" : "Character"), _board!.transform);
        obj.transform.position = new Vector3(x, 0f, z);
        obj.transform.rotation = Geometry.FromEuler(0f, shark ? 270f : 180f, 0f);
        obj.AddComponent<MeshRenderer>().kind = shark ? "shark" : "character";
        var animator = obj.AddComponent<Animator>();
        var slide = obj.AddComponent<DemoSlide>();
        // The slide needs the animator to switch the swim pose on and off.
        slide.animator = animator;
        _dolls.Add(new Doll { obj = obj, shark = shark, animator = animator, slide = slide, x = x, z = z });
    }

    /// <summary>
    /// The bounds come first because they guard the array index.
    /// </summary>
    private bool IsCell(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _height && _cells[x, z] != '#';

    /// <summary>
    /// Compares rule cells, not transforms, so it is right while slides are still to be drawn.
    /// </summary>
    private Doll? DollAt(int x, int z)
    {
        for (var i = 0; i < _dolls.Count; i++)
        {
            var d = _dolls[i];
            if (d.x == x && d.z == z && !d.obj.IsDestroyed)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Null once the character has been eaten or if the grid has none, so callers must check.
    /// </summary>
    private Doll? Character()
    {
        for (var i = 0; i < _dolls.Count; i++)
        {
            if (!_dolls[i].shark && !_dolls[i].obj.IsDestroyed)
            {
                return _dolls[i];
            }
        }

        return null;
    }

    private bool AnyMoving()
    {
        for (var i = 0; i < _dolls.Count; i++)
        {
            if (_dolls[i].slide.moving)
            {
                return true;
            }
        }

        return false;
    }
}
