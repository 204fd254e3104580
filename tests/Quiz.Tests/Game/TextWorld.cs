using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Game;

/// <summary>A bound engine over a temporary content folder that may hold the question document.</summary>
internal sealed class TextWorld : IDisposable
{
    private readonly TestWorld _world;

    public TextWorld(string? document = null, int seed = 1)
    {
        _world = new TestWorld(seed);
        Engine = _world.Engine;
        if (document is not null) Write("Text/Text.json", document);
    }

    public Engine2D.Engine Engine { get; }

    public void Write(string relative, string text) => _world.WriteText(relative, text);

    public void Frame() => Engine.Frame(1.0 / 60.0);

    public int Count(LogLevel level, string text) => Engine.Log.Lines.Count(l => l.Level == level && l.Text == text);

    /// <summary>One question object with all five texts, named after <paramref name="tag"/>, plus extra members.</summary>
    public static string Question(string tag, string extra = "") =>
        $"{{\"Question\":\"Q{tag}\",\"Answer_True\":\"T{tag}\",\"Answer_False1\":\"F1{tag}\",\"Answer_False2\":\"F2{tag}\",\"Verdict\":\"V{tag}\"{extra}}}";

    public void Dispose() => _world.Dispose();
}
