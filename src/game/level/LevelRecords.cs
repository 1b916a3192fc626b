using System.Globalization;
using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>A level's records: null where there is none yet (or what was stored cannot be one).</summary>
public readonly record struct LevelRecord(float? BestSeconds, int? FewestSpotted, int? MostKnockOuts, int Stars)
{
    public bool Any => BestSeconds != null || Stars > 0;
}

/// <summary>What a win added to the records, for the win card.</summary>
public readonly record struct RecordNews(LevelRecord Now, int StarsThisRun, bool NewBestTime, bool FewerSpotted, bool MoreKnockOuts, bool MoreStars);

/// <summary>
/// Each level's best time, fewest times spotted, most knock-outs and stars, kept under their own
/// stored keys. Stars: one for finishing, one for never being seen, one for beating the level's par time.
/// </summary>
public static class LevelRecords
{
    public const int MaxStars = 3;
    public const string Star = "\u2605", NoStar = "\u2606";

    /// <summary>The stars a won run earns.</summary>
    public static int StarsFor(bool won, int timesSpotted, double seconds, float parTime)
    {
        if (!won) return 0;
        int stars = 1;
        if (timesSpotted == 0) stars++;
        if (parTime > 0 && seconds < parTime) stars++;
        return stars;
    }

    /// <summary>Reads the records; a value that cannot be a record (negative, not a number, out of range, another type) reads as none.</summary>
    public static LevelRecord Read(IPreferences prefs, int level)
    {
        float? best = null;
        if (prefs.HasKey(StoredKeys.BestTime(level)))
        {
            float t = prefs.GetFloat(StoredKeys.BestTime(level), float.NaN);
            if (float.IsFinite(t) && t > 0 && t < 1e7f) best = t;
        }
        return new LevelRecord(best, Count(prefs, StoredKeys.FewestSpotted(level)), Count(prefs, StoredKeys.MostKnockOuts(level)),
            best != null && Count(prefs, StoredKeys.Stars(level)) is int s && s <= MaxStars ? s : 0);
    }

    static int? Count(IPreferences prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        int v = prefs.GetInt(key, -1);
        return v >= 0 ? v : null;
    }

    /// <summary>What a run beat of the records <paramref name="before"/>, and the records it would leave; nothing is stored.</summary>
    public static RecordNews Beaten(LevelRecord before, RunFigures run, double seconds, float parTime)
    {
        int stars = StarsFor(run.Won == true, run.TimesSpotted, seconds, parTime);
        if (run.Won != true) return new RecordNews(before, 0, false, false, false, false);
        // Stored as a float, as it is read: the record compares with what the card will show.
        float time = (float)seconds;
        bool newBest = before.BestSeconds is not float b || time < b;
        // A first win sets every record; only a later one can beat them.
        bool fewer = before.FewestSpotted is int f && run.TimesSpotted < f;
        bool more = before.MostKnockOuts is int k && run.KnockOuts > k;
        bool moreStars = stars > before.Stars;
        var now = new LevelRecord(newBest ? time : before.BestSeconds,
            fewer || before.FewestSpotted == null ? run.TimesSpotted : before.FewestSpotted,
            more || before.MostKnockOuts == null ? run.KnockOuts : before.MostKnockOuts,
            moreStars ? stars : before.Stars);
        return new RecordNews(now, stars, newBest, fewer, more, moreStars);
    }

    /// <summary>Adds a won run to the records (a lost one changes nothing) and says what it beat.</summary>
    public static RecordNews Add(IPreferences prefs, int level, RunFigures run, double seconds, float parTime)
    {
        var before = Read(prefs, level);
        var news = Beaten(before, run, seconds, parTime);
        if (run.Won != true) return news;
        var now = news.Now;
        if (news.NewBestTime) prefs.SetFloat(StoredKeys.BestTime(level), now.BestSeconds!.Value);
        if (now.FewestSpotted != before.FewestSpotted) prefs.SetInt(StoredKeys.FewestSpotted(level), now.FewestSpotted!.Value);
        if (now.MostKnockOuts != before.MostKnockOuts) prefs.SetInt(StoredKeys.MostKnockOuts(level), now.MostKnockOuts!.Value);
        if (news.MoreStars) prefs.SetInt(StoredKeys.Stars(level), now.Stars);
        return news;
    }

    public static string Stars(int count) =>
        string.Concat(Enumerable.Range(0, MaxStars).Select(i => i < count ? Star : NoStar));

    /// <summary>Seconds as the cards show them: 56.6 s, 1:02.5 from a minute.</summary>
    public static string Time(double seconds)
    {
        if (seconds < 60) return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        int whole = (int)(seconds / 60);
        return whole.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - whole * 60).ToString("00.0", CultureInfo.InvariantCulture);
    }

    /// <summary>The rules of the stars, as the level card states them.</summary>
    public static string Rules(float parTime) =>
        $"{Star} finish  {Star} unseen" + (parTime > 0 ? $"  {Star} under {WholeTime(parTime)}" : "");

    // A par is a round figure: 40 s, 1:30.
    static string WholeTime(float seconds)
    {
        int whole = (int)MathF.Ceiling(seconds);
        return whole < 60 ? whole.ToString(CultureInfo.InvariantCulture) + " s"
            : (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The level card's line of records.</summary>
    public static string CardLine(LevelRecord r)
    {
        if (!r.Any) return "No record yet";
        var parts = new List<string> { Stars(r.Stars) };
        if (r.BestSeconds is float t) parts.Add("best " + Time(t));
        if (r.FewestSpotted is int s) parts.Add("seen " + s.ToString(CultureInfo.InvariantCulture));
        if (r.MostKnockOuts is int k) parts.Add(k.ToString(CultureInfo.InvariantCulture) + " KO");
        return string.Join("  ", parts);
    }

    /// <summary>The win card's lines: this run's figures with what it beat, and its stars.</summary>
    public static (string figures, string stars) WinCard(RecordNews news, RunFigures run, double seconds)
    {
        string time = Time(seconds) + (news.NewBestTime ? "  new best!" : news.Now.BestSeconds is float b ? $"  (best {Time(b)})" : "");
        string figures = $"Time {time}\nSpotted {run.TimesSpotted.ToString(CultureInfo.InvariantCulture)}{(news.FewerSpotted ? " (record)" : "")}"
                         + $"   Knock-outs {run.KnockOuts.ToString(CultureInfo.InvariantCulture)}{(news.MoreKnockOuts ? " (record)" : "")}";
        return (figures, Stars(news.StarsThisRun));
    }
}
