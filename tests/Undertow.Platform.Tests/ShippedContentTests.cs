namespace Undertow.Platform.Tests;

public sealed class ShippedContentTests
{
    // Folders of a program laid out as each release lays it out: content beside the program, or in a macOS bundle's Resources.
    [Theory]
    [InlineData(true, false, "program/content")]
    [InlineData(false, true, "Resources/content")]
    [InlineData(true, true, "program/content")]
    [InlineData(false, false, "program/content")]
    public void The_content_is_found_beside_the_program_else_in_the_bundles_resources(bool beside, bool bundled, string found)
    {
        using var folder = new TempFolder();
        // Contents/program stands for Contents/MacOS.
        var program = Directory.CreateDirectory(folder.File("program")).FullName;
        if (beside)
        {
            Directory.CreateDirectory(Path.Combine(program, "content"));
        }

        if (bundled)
        {
            Directory.CreateDirectory(folder.File(Path.Combine("Resources", "content")));
        }

        Assert.Equal(Path.GetFullPath(folder.File(found)), Path.GetFullPath(ShippedContent.Locate(program)));
    }
}
