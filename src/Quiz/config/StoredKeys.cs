namespace Quiz;

/// <summary>Every key the game keeps in the preferences store: the three switches, then the counters.</summary>
public static class StoredKeys
{
    public static readonly IReadOnlyList<string> All =
    [
        "isPlayMusic", "isManualMode", "isTextMode",
        "OurAdsEventsCount", "RateNotShow", "EventsUntilPrompt", "UsesUntilPrompt", "NeedEventsUntilPrompt",
    ];
}
