using Quiz.Tests.Support;
using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

namespace Quiz.Tests.Content;

public class ShippedPackTests
{
    private static string RepoRoot() => PackRun.RepoRoot();

    [Fact]
    public void The_committed_pack_holds_everything_this_build_asks_for()
    {
        var report = ContentChecker.Check(Path.Combine(RepoRoot(), "assets"), ConfigMain.BuildEdition, "ru");
        Assert.False(report.Failed, report.Format());
    }

    public static TheoryData<APP_VERSION> Editions => new(Enum.GetValues<APP_VERSION>());

    // The whole pack is checked for this build's edition above; what differs between editions is checked here.
    [Theory]
    [MemberData(nameof(Editions))]
    public void The_committed_pack_serves_every_edition_the_build_can_be_made_for(APP_VERSION edition)
    {
        using var w = new Support.TestWorld();
        var engine = new Engine2D.Engine(new Engine2D.EngineOptions
        {
            ContentRoot = Path.Combine(RepoRoot(), "assets"), PreferencesPath = Path.Combine(w.Folder, "p.json"),
            AnalyticsPath = Path.Combine(w.Folder, "a.log"), LogToStderr = false,
        });
        var missing = new List<string>();
        foreach (var (atlasName, sprites) in ContentManifest.AtlasSprites(edition, "ru"))
        {
            var atlas = engine.Resources.LoadAtlas(atlasName);
            foreach (var sprite in sprites)
                if (atlas is null || (sprite.StartsWith('@') ? !atlas.Clips.ContainsKey(sprite[1..]) : atlas.Get(sprite) is null))
                    missing.Add($"{atlasName}: {sprite}");
        }
        foreach (var clip in ContentManifest.VoiceLines(edition, "ru"))
            if (engine.Resources.Resolve(clip, Engine2D.ResourceLoader.AudioExt) is null) missing.Add(clip);
        Assert.Empty(missing);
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
