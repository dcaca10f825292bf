/*
 * Checks that a par can be put into a level file's text without disturbing the designer's layout.
 * Each case goes through three stages: WithPar edits the bytes in memory, LevelLoader reads the
 * result back from a temporary file, and Write is asked to set the same par again.
 */
using System.Text;
using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Tests.Content;

public sealed class ParWriterTests
{
    // The designer's layout stays: one member is changed or added, nothing else moves.
    [Theory]
    [InlineData(
        "{\n  \"name\": \"A\",\n  \"grid\": [\"C . E\",\n           \". . .\"]\n}\n",
        "{\n  \"name\": \"A\",\n  \"grid\": [\"C . E\",\n           \". . .\"],\n  \"par\": 3\n}\n")]
    [InlineData(
        "{\n    \"par\": 12,\n    \"grid\": [\"C . E\"] // the par was wrong\n}",
        "{\n    \"par\": 3,\n    \"grid\": [\"C . E\"] // the par was wrong\n}")]
    [InlineData("{ \"grid\": [\"C . E\"] }", "{ \"grid\": [\"C . E\"], \"par\": 3 }")]
    [InlineData("{ \"name\": \"A\",\n  \"grid\": [\"C . E\"] }", "{ \"name\": \"A\",\n  \"grid\": [\"C . E\"],\n  \"par\": 3 }")]
    [InlineData(
        "{\r\n\t\"grid\": [\"C . E\"],\r\n\t\"camera\": { \"position\": [1, 9, -5], \"euler\": [60, 0, 0] },\r\n}",
        "{\r\n\t\"grid\": [\"C . E\"],\r\n\t\"camera\": { \"position\": [1, 9, -5], \"euler\": [60, 0, 0] },\r\n\t\"par\": 3,\r\n}")]
    [InlineData("{\"grid\":[\"C . E\"],\"par\":1}", "{\"grid\":[\"C . E\"],\"par\":3}")]
    [InlineData("\uFEFF{ \"grid\": [\"C . E\"] /* no par yet */ }", "\uFEFF{ \"grid\": [\"C . E\"], \"par\": 3 /* no par yet */ }")]
    public void The_par_goes_in_as_one_member_and_the_rest_of_the_file_is_kept_byte_for_byte(string before, string after)
    {
        // Par is 3 in every case. A new member copies the layout around it, goes ahead of a
        // closing comment, and takes over a trailing comma if there was one. The byte order mark
        // must survive as well.
        var written = ParWriter.WithPar("level.json", Encoding.UTF8.GetBytes(before), 3);
        Assert.Equal(after, Encoding.UTF8.GetString(written));

        // A fresh name for each case keeps runs that overlap from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"undertow-par-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllBytes(file, written);
            // Loading proves that the edited text is still a valid level, comments and trailing
            // commas included. No case names a tutorial, so the dictionary can be empty.
            var level = LevelLoader.Load(file, Path.GetTempPath(), new Dictionary<string, Tutorial>());
            Assert.Equal(3, level.Par);
            // Write returns false here because the file already holds this par.
            Assert.False(ParWriter.Write(file, 3));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The text is valid JSON but an array, so there is no object to add a member to. No such file
    /// exists on disk; the name passed in serves only to label the error.
    /// </summary>
    [Fact]
    public void A_file_that_holds_no_object_is_refused_with_its_name()
    {
        var e = Assert.Throws<ContentException>(() => ParWriter.WithPar("broken.json", "[1, 2]"u8.ToArray(), 3));
        Assert.Equal("broken.json", e.File);
    }
}
