/*
 * Builds the fixed list of spoken lines that belong to no particular scene, each paired with the
 * file stem its clip is saved under. The list is built once, when the class is first used, and
 * Pack.VoiceClips puts it ahead of the clips for the questions.
 */
namespace Quiz.ContentGen;

/// <summary>The generic voice lines, with as many variants as the largest edition uses.</summary>
public static class Lines
{
    public static readonly IReadOnlyList<(string File, string Text)> All = Build();

    private static List<(string, string)> Build()
    {
        var list = new List<(string, string)>();
        // Numbers the variants from 1 in the order given, so "yes" with eleven texts yields yes1
        // to yes11. Inserting a text in the middle renumbers those after it; append to keep
        // existing file names.
        void Set(string stem, params string[] texts)
        {
            for (int i = 0; i < texts.Length; i++)
            {
                list.Add(($"{stem}{i + 1}", texts[i]));
            }
        }
        // Praise after a right answer.
        Set("yes", "Молодец!", "Правильно!", "Умница!", "Отлично!", "Верно!", "Здорово!", "Замечательно!",
            "Браво!", "Прекрасно!", "Так держать!", "Ура! Правильно!");
        // Consolation after a wrong answer; the verdict that follows explains the answer.
        Set("no", "Ой, нет!", "Не совсем так.", "Ничего страшного!", "Нет, это не так.", "Ошибочка вышла.",
            "Не расстраивайся!", "В следующий раз получится!");
        // Pack.PausesFor recognises the "yes_no" and "or_text_" stems by prefix and gives them a
        // longer pause, so renaming either here changes the timing.
        Set("yes_no", "Да или нет?", "Как ты думаешь, да или нет?", "Правильно или нет?", "Это так?",
            "Нажми да или нет.", "Верно или неверно?");
        Set("look", "Посмотри на картинку!", "Посмотри внимательно!", "Смотри, какая картинка!",
            "Давай посмотрим на картинку.", "Внимательно посмотри на картинку.", "Вот новая картинка!");
        Set("choose", "Выбери картинку!");
        Set("think_", "Подумай!", "Подумай хорошенько.", "Подумай и ответь.", "Давай подумаем.", "Подумай немножко.",
            "Послушай вопрос и подумай.", "Не торопись, подумай.", "Подумай, а потом ответь.", "Хорошенько подумай.");
        Set("or_", "или", "или же", "а может быть", "или, может быть,");
        Set("or_text_", "Выбери правильный ответ.", "Какой ответ правильный?", "Нажми на правильный ответ.",
            "Где правильный ответ?", "Выбери верный ответ.", "Какой ответ верный?", "Покажи правильный ответ.");
        // Numbering in Set starts at 1, so the 0 names cannot collide with a variant.
        list.Add(("yes0", "Да!"));
        list.Add(("no0", "Нет!"));
        list.Add(("hello", "Привет! Давай играть!"));
        return list;
    }
}
