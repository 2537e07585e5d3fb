/*
 * Writes the run's figures into one localized text. The base class calls Redraw when the object is
 * enabled and on each language change, and every call reads RunSummary afresh. Clock and Cards
 * prepare the two arguments that need formatting.
 */
using System.Globalization;
using System.Text;
using Localization;

namespace Quellmarch.Game.UI;

/// <summary>The victory box's account of the run: time, kills, waves and the cards taken, in the current language.</summary>
public class VictoryStats : LanguageFollower
{
    private const string StatsKey = "popup.win.stats";
    private const string NoCardsKey = "popup.win.nocards";
    private const string SeparatorKey = "popup.win.separator";

    /// <summary>The time as minutes and seconds, "12:05".</summary>
    public static string Clock(float seconds)
    {
        // Part seconds are dropped and negatives count as zero: 725.9 gives 725, shown as "12:05".
        // Minutes run on past the hour, so 3725 gives "62:05".
        int whole = Math.Max(0, (int)MathF.Floor(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }

    protected override void Redraw(LanguageType language)
    {
        if (Label is null || Language is null)
        {
            return;
        }

        RunSummary? run = RunSummary.Instance;
        int waves = run?.Wave ?? 0;
        // The argument order is fixed by the placeholders of the table's text: time, kills, wave,
        // cards. Without a run the figures are zero.
        Label.text = Language.GetLocalizedText(StatsKey, Clock(run?.PlayedSeconds ?? 0f), run?.Kills ?? 0, waves, Cards(run));
    }

    /// <summary>The cards' shown names, a repeated card once with its count ("Attack Up ×3").</summary>
    private string Cards(RunSummary? run)
    {
        if (run is null || run.CardsTaken.Count == 0 || Language is null)
        {
            return Language?.GetLocalizedText(NoCardsKey) ?? "";
        }

        // A list keeps the cards in the order first taken: A, B, A becomes A with 2, then B with
        // 1.
        var counts = new List<(string Name, int Count)>();
        foreach (string card in run.CardsTaken)
        {
            int at = counts.FindIndex(c => c.Name == card);
            if (at < 0)
            {
                counts.Add((card, 1));
            }
            else
            {
                counts[at] = (card, counts[at].Count + 1);
            }
        }

        string separator = Language.GetLocalizedText(SeparatorKey);
        var text = new StringBuilder();
        foreach ((string name, int count) in counts)
        {
            if (text.Length > 0)
            {
                text.Append(separator);
            }

            text.Append(Language.GetLocalizedText("gacha.name." + name, name));
            if (count > 1)
            {
                text.Append(CultureInfo.InvariantCulture, $" ×{count}");
            }
        }

        return text.ToString();
    }
}
