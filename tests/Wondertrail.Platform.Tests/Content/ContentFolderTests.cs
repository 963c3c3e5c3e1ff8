/*
 * Exercises ContentFolder against a throwaway folder and against the content found by Locate. Load
 * takes a path without its extension, looks under "resources" and gives the file's bytes, or null
 * when there is nothing to give.
 */
using Wondertrail.Platform.Content;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Content;

public class ContentFolderTests
{
    [Fact]
    public void TextResources_AreFoundByPathUnderResources_AndCannotClimbOut()
    {
        var root = Harness.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(root, "resources", "JesterSword"));
        File.WriteAllText(Path.Combine(root, "resources", "JesterSword", "insult_dict.txt"), "one\ntwo");
        // This file really exists one level above resources, so the null for "../secret" below
        // shows a refusal and not a missing file.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "no");
        var content = new ContentFolder(root);

        Assert.Equal("one\ntwo"u8.ToArray(), content.Load("JesterSword/insult_dict"));
        Assert.Null(content.Load("JesterSword/missing"));
        Assert.Null(content.Load("../secret"));
        Assert.Null(content.Load("../../etc/passwd"));
    }

    [Fact]
    public void ShippedContent_HasTheJestersInsults()
    {
        var bytes = ContentFolder.Locate().Load("JesterSword/insult_dict");
        Assert.NotNull(bytes);
        var lines = System.Text.Encoding.ASCII.GetString(bytes).Split('\n');
        Assert.True(lines.Length >= 20);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        // Checked on the raw bytes, because ASCII decoding turns bytes above 127 into '?' and
        // would hide them.
        Assert.All(bytes, b => Assert.InRange(b, (byte)9, (byte)126));
    }
}
