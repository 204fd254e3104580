/*
 * Holds the Russian word forms and the agreement rules for building phrases about counted or
 * described things. Nouns and adjectives carry their forms ready-made, and the code only picks one
 * by gender and number, so a wrong form in the data appears unchanged in the phrase.
 */
namespace Quiz.ContentGen.Language;

public enum Gender
{
    Masculine,
    Feminine,
    Neuter,
}

/// <summary>The forms of a noun that the question phrases need.</summary>
public sealed record Noun(string Nom, string Gen, string NomPl, string GenPl, Gender Gender, bool Animate)
{
    /// <summary>Nominative, singular or plural.</summary>
    public string Form(bool plural) => plural ? NomPl : Nom;
}

/// <summary>
/// The plural has a single form for all genders, so For ignores the gender when plural is true.
/// </summary>
public sealed record Adjective(string Masculine, string Feminine, string Neuter, string Plural)
{
    public string For(Gender g, bool plural = false) => plural ? Plural : g switch
    {
        Gender.Masculine => Masculine,
        Gender.Feminine => Feminine,
        _ => Neuter,
    };

    public string For(Noun n, bool plural = false) => For(n.Gender, plural);
}

public static class Russian
{
    public static readonly Adjective Which = new("какой", "какая", "какое", "какие");
    public static readonly Adjective Most = new("самый", "самая", "самое", "самые");
    public static readonly Adjective Big = new("большой", "большая", "большое", "большие");
    public static readonly Adjective Small = new("маленький", "маленькая", "маленькое", "маленькие");

    /// <summary>
    /// Indexed by the number itself, so "три" sits at index 3; 1 and 2 depend on gender and are
    /// chosen in Numeral.
    /// </summary>
    private static readonly string[] Numerals = ["", "", "", "три", "четыре", "пять", "шесть", "семь", "восемь", "девять"];

    /// <summary>The cardinal in the form that agrees with a noun of gender g (один/одна/одно, два/две).</summary>
    public static string Numeral(int n, Gender g) => n switch
    {
        1 => g switch { Gender.Masculine => "один", Gender.Feminine => "одна", _ => "одно" },
        2 => g == Gender.Feminine ? "две" : "два",
        >= 3 and <= 9 => Numerals[n],
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "counts in pictures stay between 1 and 9"),
    };

    /// <summary>Numeral and noun in agreement: "одна кошка", "три кошки", "пять кошек".</summary>
    public static string CountPhrase(int n, Noun noun)
    {
        // Russian takes the genitive singular after 2 to 4 and the genitive plural from 5 to 9:
        // "две кошки" but "пять кошек". A count outside 1 to 9 also gets a form here, but Numeral
        // then throws.
        string form = n switch
        {
            1 => noun.Nom,
            2 or 3 or 4 => noun.Gen,
            _ => noun.GenPl,
        };
        return Numeral(n, noun.Gender) + " " + form;
    }

    public static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
