namespace Quiz.Tests.Content;

public class ShippedPackTests
{
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiz.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Quiz.slnx) not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_committed_pack_holds_everything_this_build_asks_for()
    {
        var report = ContentChecker.Check(Path.Combine(RepoRoot(), "assets"), ConfigMain.BuildEdition, "ru");
        Assert.False(report.Failed, report.Format());
    }

    [Fact]
    public void Every_letter_of_the_committed_texts_is_in_the_font_atlas()
    {
        var root = Path.Combine(RepoRoot(), "assets");
        var files = Directory.EnumerateFiles(Path.Combine(root, "Text"), "*", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "Localization"), "*", SearchOption.AllDirectories));
        var atlas = Engine2D.Raylib.FontLocator.Codepoints().ToHashSet();
        var missing = files
            .SelectMany(f => File.ReadAllText(f).EnumerateRunes().Select(r => (File: Path.GetFileName(f), r.Value)))
            .Where(x => x.Value > 0x7E && x.Value != 0xFEFF && !atlas.Contains(x.Value))
            .Select(x => $"{x.File}: U+{x.Value:X4}")
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }
}
