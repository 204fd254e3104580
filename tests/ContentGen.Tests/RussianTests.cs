/*
 * Checks the Russian grammar that questions and answers are built from: numerals with nouns,
 * colour adjectives, the range of counts and the noun forms themselves. The nouns are taken from
 * the catalogue by kind, so a wrong form entered there fails here as well as a wrong rule.
 */
using Quiz.ContentGen.Language;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Tests;

public class RussianTests
{
    /// <summary>
    /// One takes the nominative, two to four the genitive singular, and five or more the genitive
    /// plural. The words for one and two also follow gender, and "мишка" counts as masculine in
    /// spite of its ending.
    /// </summary>
    [Theory]
    [InlineData(Kind.Cat, 1, "одна кошка")]
    [InlineData(Kind.Cat, 2, "две кошки")]
    [InlineData(Kind.Cat, 4, "четыре кошки")]
    [InlineData(Kind.Cat, 5, "пять кошек")]
    [InlineData(Kind.Ball, 1, "один мяч")]
    [InlineData(Kind.Ball, 2, "два мяча")]
    [InlineData(Kind.Ball, 6, "шесть мячей")]
    [InlineData(Kind.Apple, 1, "одно яблоко")]
    [InlineData(Kind.Apple, 3, "три яблока")]
    [InlineData(Kind.Apple, 7, "семь яблок")]
    [InlineData(Kind.Bear, 1, "один мишка")]
    [InlineData(Kind.Bear, 2, "два мишки")]
    [InlineData(Kind.Bear, 5, "пять мишек")]
    [InlineData(Kind.Tree, 2, "два дерева")]
    [InlineData(Kind.Tree, 5, "пять деревьев")]
    [InlineData(Kind.Heart, 2, "два сердечка")]
    public void Numerals_agree_with_the_noun(Kind kind, int n, string expected) =>
        Assert.Equal(expected, Russian.CountPhrase(n, Catalog.Info(kind).Noun));

    /// <summary>
    /// In the plural the gender no longer matters, so a single form serves for it.
    /// </summary>
    [Theory]
    [InlineData(Kind.Ball, false, Hue.Blue, "синий")]
    [InlineData(Kind.Car, false, Hue.Blue, "синяя")]
    [InlineData(Kind.Apple, false, Hue.Green, "зелёное")]
    [InlineData(Kind.Cat, false, Hue.Ginger, "рыжая")]
    [InlineData(Kind.Balloon, true, Hue.Red, "красные")]
    public void Colour_adjectives_agree_in_gender_and_number(Kind kind, bool plural, Hue hue, string expected) =>
        Assert.Equal(expected, Colours.Name(hue).For(Catalog.Info(kind).Noun, plural));

    [Fact]
    public void Counts_outside_the_pictures_range_are_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Russian.Numeral(10, Gender.Masculine));

    [Fact]
    public void Every_noun_has_all_its_forms_in_lower_case_cyrillic()
    {
        foreach (KindInfo k in Catalog.All.Values)
        {
            foreach (string form in new[] { k.Noun.Nom, k.Noun.Gen, k.Noun.NomPl, k.Noun.GenPl })
            {
                // The letter ё lies outside the range а-я and is named separately. Empty forms,
                // spaces and hyphens fail, so each form is one word that can be found by splitting
                // a text into words.
                Assert.Matches("^[а-яё]+$", form);
            }
        }
    }
}
