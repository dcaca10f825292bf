/*
 * Exercises editing a level's fields in the workshop: a fixture file is opened as a LevelDocument,
 * one member is changed, and the result is judged through LevelLoader or LevelFields rather than
 * by the document's own word. The accepted edits live in one table and the refused values in
 * another, each driving a theory; the facts cover par, a board that cannot load yet, and reading
 * fields directly. Edits go through TrySetName, TrySetPar or TrySetMember, which return false and
 * give a fault when a value is refused. Files are written to a temporary folder that each test
 * case gets for itself.
 */
using System.Numerics;
using System.Text;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder below is created before a case and
/// removed by Dispose after it, and no case sees another's files.
/// </summary>
public sealed class LevelFieldsTests : IDisposable
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");

    // Every member a level may have, a comment and the shipped spacing: what an edit must leave alone.
    private const string Fixture =
        "{\n  // the far shore\n  \"name\": \"Far shore\",\n  \"grid\": [\".  .  E\",\n           \"S  F  .\",\n           \"C  #  .\"],\n"
        + "  \"tutorial\": \"swipe-up\",\n  \"camera\": {\"position\": [1, 9, -5], \"euler\": [60, 0, 0], \"fov\": 55},\n"
        + "  \"follow\": true,\n  \"bounds\": {\"x\": [-2, 4], \"z\": [-6, 2]},\n  \"par\": 3,\n"
        + "  \"formerly\": [\"099-old-shore.json\"],\n  \"teaches\": [\"sharks\"]\n}\n";

    /// <summary>
    /// The fixture has no "decoys", so comparing that key before and after also catches an edit
    /// that adds a member nobody asked for.
    /// </summary>
    private static readonly string[] s_keys = ["name", "grid", "tutorial", "camera", "follow", "bounds", "par", "formerly", "teaches", "decoys"];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-fields-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// A named delegate is needed because Func cannot carry an out parameter.
    /// </summary>
    private delegate bool Edit(LevelDocument document, out string? fault);

    /// <summary>
    /// Each entry holds the member it changes, the edit itself and a check on the level as loaded
    /// from the saved file. The key must name the member really changed: the theory leaves that one
    /// out of its comparison and holds the rest to their old bytes.
    /// </summary>
    private static readonly Dictionary<string, (string key, Edit edit, Action<LevelDefinition> check)> s_edits = new()
    {
        ["name"] = ("name", (LevelDocument d, out string? f) => d.TrySetName("Harbour lights", out f), l => Assert.Equal("Harbour lights", l.Name)),
        ["par stored"] = ("par", (LevelDocument d, out string? f) => d.TrySetPar(4, found: 4, Tutorials, out f), l => Assert.Equal(4, l.Par)),
        ["par taken out"] = ("par", (LevelDocument d, out string? f) => d.TrySetPar(null, found: 3, Tutorials, out f), l => Assert.Null(l.Par)),
        ["tutorial chosen"] = ("tutorial", Member("tutorial", "\"swipe-right-then-up\""), l => Assert.Equal(2, l.Tutorial!.swipeDirections.Count)),
        ["tutorial taken out"] = ("tutorial", Member("tutorial", null), l => Assert.Null(l.TutorialName)),
        ["teaches two"] = ("teaches", Member("teaches", LevelFields.TeachesJson(["sharks", "net-catches-shark"])), l => Assert.Equal([Mechanic.Sharks, Mechanic.NetCatchesShark], l.Teaches)),
        ["teaches none"] = ("teaches", Member("teaches", LevelFields.TeachesJson([])), l => Assert.Empty(l.Teaches)),
        ["decoys added"] = ("decoys", Member("decoys", LevelFields.DecoysJson([(0, 1), (1, 1)])), l => Assert.Equal([(0, 1), (1, 1)], l.Decoys)),
        ["camera turned"] = ("camera", Member("camera", LevelFields.CameraJson(new CameraPose(new Vector3(1.5f, 8.25f, -4f), new Vector3(45, 10, 0), 40))), l => Assert.Equal(new CameraPose(new Vector3(1.5f, 8.25f, -4f), new Vector3(45, 10, 0), 40), l.Camera)),
        ["camera automatic"] = ("camera", Member("camera", null), l => Assert.Null(l.Camera)),
        ["follow off"] = ("follow", Member("follow", null), l => Assert.False(l.Follow)),
        ["bounds one axis"] = ("bounds", Member("bounds", LevelFields.BoundsJson(new Vector2(-1.5f, 2.5f), null)), l => Assert.Equal((new Vector2(-1.5f, 2.5f), (Vector2?)null), (l.HorizontalBounds!.Value, l.VericalBounds))),
    };

    /// <summary>
    /// Only the names go to xUnit; the delegates are looked up again inside the test, which keeps
    /// each case a plain string that can be listed and rerun.
    /// </summary>
    public static TheoryData<string> Edits => new(s_edits.Keys);

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_field_is_saved_as_set_every_other_member_kept_byte_for_byte_and_undone_whole(string edit)
    {
        var (key, apply, check) = s_edits[edit];
        var file = Write("030-far-shore.json", Fixture);
        var original = Encoding.UTF8.GetBytes(Fixture);
        var document = LevelDocument.Open(file, Tutorials);

        Assert.True(apply(document, out var fault), fault);
        Assert.True(document.IsDirty);
        // Saving with no par of its own lets the "par taken out" case find the member still absent
        // afterwards.
        Assert.True(document.TrySave(Tutorials, par: null, out fault), fault);

        var saved = File.ReadAllBytes(file);
        check(LevelLoader.Load(file, Tutorials, []));
        // Compares the raw text of each member, not its parsed value, so respacing the grid or
        // rewriting a number as 55.0 would fail.
        foreach (var other in s_keys.Where(k => k != key))
        {
            Assert.Equal(LevelText.MemberText(original, other), LevelText.MemberText(saved, other));
        }

        // The comment belongs to no member, so the loop above would not notice its loss.
        Assert.Contains("// the far shore", Encoding.UTF8.GetString(saved), StringComparison.Ordinal);
        Assert.False(document.IsDirty);
        // Undone, the document says again what the file said before the edit.
        Assert.True(document.Undo());
        Assert.Equal(original, document.ToBytes());
    }

    /// <summary>
    /// The columns are a label for the failure message, the member, the value and a piece of the
    /// expected reason. Values are raw JSON, except that name is plain text and par is digits to be
    /// parsed, since those two have setters of their own. In the decoy rows x counts from the left
    /// and z from the bottom row: [3, 0] is past the last column, 2, and [1, 0] is the "#" beside
    /// the character.
    /// </summary>
    public static TheoryData<string, string, string?, string> Refused => new()
    {
        { "name", "name", "  ", "cannot be empty" },
        { "name", "name", "two\nlines", "one line of text" },
        { "par", "par", "0", "at least 1" },
        { "par", "par", "5", "not the shortest win, which is 3" },
        { "a tutorial the game does not have", "tutorial", "\"swipe-sideways\"", "tutorial \"swipe-sideways\" has no file" },
        { "a tutorial in a folder", "tutorial", "\"../swipe-up\"", "without a folder" },
        { "a mechanic twice", "teaches", "[\"sharks\", \"sharks\"]", "names \"sharks\" twice" },
        { "no mechanic", "teaches", "[\"krakens\"]", "no mechanic" },
        { "a decoy off the board", "decoys", "[[3, 0]]", "off the board" },
        { "a decoy on a placeholder", "decoys", "[[1, 0]]", "neither a shark nor a net" },
        { "a field of view past 179", "camera", "{\"position\": [1, 9, -5], \"euler\": [60, 0, 0], \"fov\": 200}", "\"camera.fov\" is 200; it must be from 1 to 179" },
        { "a camera with no angles", "camera", "{\"position\": [1, 9, -5]}", "needs both \"position\" and \"euler\"" },
        { "bounds the wrong way round", "bounds", "{\"x\": [4, -2]}", "the minimum comes first" },
        { "follow as a word", "follow", "\"yes\"", "true or false" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_the_loader_would_refuse_is_not_taken_and_the_reason_is_given(string what, string key, string? value, string reason)
    {
        var file = Write("030-far-shore.json", Fixture);
        var document = LevelDocument.Open(file, Tutorials);
        var version = document.Version;

        // Turns the outcome round: null means the value was accepted, and otherwise the fault is
        // kept. Par is tried against a found shortest win of 3, so 5 is refused for disagreeing
        // with it.
        var taken = key switch
        {
            "name" => document.TrySetName(value!, out var fault) ? null : fault,
            "par" => document.TrySetPar(int.Parse(value!, System.Globalization.CultureInfo.InvariantCulture), found: 3, Tutorials, out var fault) ? null : fault,
            _ => document.TrySetMember(key, value, Tutorials, out var fault) ? null : fault,
        };

        Assert.True(taken is not null, $"{what} was taken");
        Assert.Contains(reason, taken, StringComparison.Ordinal);
        // A refusal must leave no trace: the version, the dirty flag and the bytes are all as they
        // were on opening.
        Assert.Equal(version, document.Version);
        Assert.False(document.IsDirty);
        Assert.Equal(Encoding.UTF8.GetBytes(Fixture), document.ToBytes());
    }

    [Fact]
    public void A_par_set_by_hand_stands_over_the_one_found_until_the_board_changes()
    {
        var file = Write("030-far-shore.json", Fixture);
        var document = LevelDocument.Open(file, Tutorials);

        // With nothing found there is no shortest win to contradict, so 7 is taken here, although
        // a par that differs from a known one is refused.
        Assert.True(document.TrySetPar(7, found: null, Tutorials, out var fault), fault);
        // The 3 offered while writing gives way to the stored 7.
        Assert.Equal(7, LevelFields.Read(document.ToBytes(par: 3)).Par);

        // A new board makes any par stored before it doubtful: the save's search decides again.
        document.Paint(2, 0, Brush.Shark);
        Assert.Null(LevelFields.Read(document.ToBytes()).Par);
        // With the stored par gone after the paint, the par handed to ToBytes is the one written.
        Assert.Equal(5, LevelFields.Read(document.ToBytes(par: 5)).Par);
    }

    [Fact]
    public void A_board_that_does_not_load_still_takes_its_fields_and_a_new_one_keeps_them_when_saved()
    {
        var file = Path.Combine(_folder.FullName, "031-open-bay.json");
        var document = LevelDocument.New(file, 3, 3);
        // No character yet: the board does not load, but that is no fault of the name or the camera.
        Assert.True(document.TrySetName("Open bay", out var fault), fault);
        // Starts from the camera worked out for a 3 by 3 board and changes only the angles, so the
        // saved pose can be told from the automatic one.
        var pose = LevelFields.AutomaticCamera(GameContent.WithLevels([], _folder.FullName), 3, 3) with { Euler = new Vector3(40, 0, 0) };
        Assert.True(document.TrySetMember("camera", LevelFields.CameraJson(pose), Tutorials, out fault), fault);
        // The refused save must not cost the document its name or camera; both are looked for
        // after the board is completed and saved.
        Assert.False(document.TrySave(Tutorials, null, out _));

        // The character goes in the middle of the bottom row and the exit two squares above it,
        // with open water between, so one swipe up wins and the par of 1 is true.
        document.Paint(1, 0, Brush.Character);
        document.Paint(1, 2, Brush.Exit);
        Assert.True(document.TrySave(Tutorials, par: 1, out fault), fault);

        var level = LevelLoader.Load(file, Tutorials, []);
        Assert.Equal("Open bay", level.Name);
        Assert.Equal(new Vector3(40, 0, 0), level.Camera!.Value.Euler);
        // The position has been through JSON text, so it is compared to within a thousandth; the
        // angles are whole numbers and must match exactly.
        Assert.Equal(pose.Position, level.Camera!.Value.Position, new Vector3Near(0.001f));
        Assert.Equal(1, level.Par);
    }

    [Fact]
    public void Fields_read_from_the_file_are_the_loaders_and_a_member_of_the_wrong_shape_reads_as_absent()
    {
        var file = Write("030-far-shore.json", Fixture);
        var level = LevelLoader.Load(file, Tutorials, []);
        var fields = LevelFields.Read(File.ReadAllBytes(file));
        // Compared as one tuple, so the lenient reader and the loader have to agree on all seven
        // values at once.
        Assert.Equal(
            (level.Name, level.Par, level.TutorialName, level.Camera, level.Follow, level.HorizontalBounds, level.VericalBounds),
            (fields.Name, fields.Par, fields.Tutorial, fields.Camera, fields.Follow, fields.BoundsX, fields.BoundsZ));
        Assert.Equal(["sharks"], fields.Teaches);

        // The camera is a number, the par a word and the x bounds one number instead of two. Each
        // must read as null without an exception.
        var odd = LevelFields.Read(Encoding.UTF8.GetBytes("{ \"grid\": [\"C\"], \"camera\": 4, \"par\": \"three\", \"bounds\": {\"x\": [1]} }"));
        Assert.Equal((null, null, null), (odd.Camera, odd.Par, odd.BoundsX));
    }

    /// <summary>
    /// The JSON is passed as it stands, so a string value needs its own quotes; null takes the
    /// member out.
    /// </summary>
    private static Edit Member(string key, string? json) => (LevelDocument d, out string? f) => d.TrySetMember(key, json, Tutorials, out f);

    private string Write(string name, string text)
    {
        var file = Path.Combine(_folder.FullName, name);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Treats two vectors as equal when the distance between them is at most the tolerance, rather
    /// than comparing axis by axis.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness offers no value to derive
        /// one from, so all get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
