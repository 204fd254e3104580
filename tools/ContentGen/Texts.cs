/*
 * Builds two kinds of text output in memory and returns them to the caller: the questions as UTF-8
 * JSON bytes, and one pop-up text file per language as a string. QuestionDocument walks the scenes
 * and uses SizeFor to store a character size beside each text. PopupFile takes its line order from
 * PopupKeys and its values from Popups, so a new pop-up text needs an entry in the key list and in
 * each language's table.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen;

/// <summary>The question document and the pop-up text files.</summary>
public static class Texts
{
    /// <summary>Character size for a written text: the default 40 unless the text is long.</summary>
    public static int SizeFor(string text) => text.Length switch
    {
        <= 22 => 40,
        <= 30 => 36,
        <= 40 => 32,
        _ => 28,
    };

    /// <summary>
    /// A group is named by the scene's own Number, while questions are numbered by position from 1.
    /// Scene numbers must be distinct, because the writer does not reject a repeated property name.
    /// </summary>
    public static byte[] QuestionDocument(IReadOnlyList<Scene> scenes)
    {
        using var ms = new MemoryStream();
        // The inner using block must end before the stream is read: the writer buffers its output,
        // and disposing it flushes the rest into ms while leaving ms open for the final newline.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions
        {
            Indented = true,
            // Keep the Russian readable in the file; the few characters JSON must escape still are.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            foreach (Scene s in scenes)
            {
                w.WriteStartObject($"Group_{s.Number}");
                for (int q = 0; q < s.Questions.Count; q++)
                {
                    Question question = s.Questions[q];
                    w.WriteStartObject($"Question_{q + 1}");
                    w.WriteString("Question", question.Text);
                    w.WriteString("Answer_True", question.True);
                    w.WriteString("Answer_False1", question.False1);
                    w.WriteString("Answer_False2", question.False2);
                    w.WriteString("Verdict", question.Verdict);
                    // The size comes from string length, with spaces and punctuation counted: 22
                    // characters give 40, 23 give 36 and 41 give 28.
                    w.WriteNumber("Question_Size", SizeFor(question.Text));
                    w.WriteNumber("Answer_True_Size", SizeFor(question.True));
                    w.WriteNumber("Answer_False1_Size", SizeFor(question.False1));
                    w.WriteNumber("Answer_False2_Size", SizeFor(question.False2));
                    w.WriteNumber("Verdict_Size", SizeFor(question.Verdict));
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// This list sets which lines are written and in what order. A key found only in Popups is left
    /// out silently, while one found only here makes PopupFile throw on lookup.
    /// </summary>
    public static readonly IReadOnlyList<string> PopupKeys =
    [
        "PopUpParentLock_Caption", "PopUpRate_Description", "PopUpRate_ButtonRate", "PopUpRate_ButtonRemind",
        "PopUpRate_ButtonDeclie", "PopUpExit_Caption", "PopUpExit_Yes", "PopUpExit_No",
    ];

    /// <summary>
    /// The outer key is the language code. In the values, \\n is a backslash followed by the letter
    /// n, not a real line break, so each entry stays on one line of the file.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Popups =
        new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ru"] = new Dictionary<string, string>
            {
                ["PopUpParentLock_Caption"] = "Только для взрослых:\\nрешите пример",
                ["PopUpRate_Description"] = "Вам нравится игра?\\nПоставьте ей оценку!",
                ["PopUpRate_ButtonRate"] = "Оценить",
                ["PopUpRate_ButtonRemind"] = "Позже",
                ["PopUpRate_ButtonDeclie"] = "Нет, спасибо",
                ["PopUpExit_Caption"] = "Выйти из игры?",
                ["PopUpExit_Yes"] = "Да",
                ["PopUpExit_No"] = "Нет",
            },
            ["en"] = new Dictionary<string, string>
            {
                ["PopUpParentLock_Caption"] = "For grown-ups only:\\nsolve the sum",
                ["PopUpRate_Description"] = "Do you like the game?\\nPlease rate it!",
                ["PopUpRate_ButtonRate"] = "Rate",
                ["PopUpRate_ButtonRemind"] = "Later",
                ["PopUpRate_ButtonDeclie"] = "No, thanks",
                ["PopUpExit_Caption"] = "Leave the game?",
                ["PopUpExit_Yes"] = "Yes",
                ["PopUpExit_No"] = "No",
            },
        };

    /// <summary>One "key" = "value"; line per key. Values hold no double quote and no "//", which would end them.</summary>
    public static string PopupFile(string lang)
    {
        // Lines end in a plain \n, so the result does not depend on the platform. A language
        // missing from Popups throws KeyNotFoundException at the first lookup.
        var sb = new StringBuilder();
        sb.Append("// Pop-up texts, language ").Append(lang).Append(". Made by tools/ContentGen.\n");
        foreach (string key in PopupKeys)
        {
            string value = Popups[lang][key];
            // The check runs before the line is added and stops the whole file, so the caller gets
            // either a complete text or an exception. A value such as a//b is refused.
            if (value.Contains('"') || value.Contains("//", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"value of {key} cannot be written in the line format");
            }
            sb.Append('"').Append(key).Append("\" = \"").Append(value).Append("\";\n");
        }
        return sb.ToString();
    }
}
