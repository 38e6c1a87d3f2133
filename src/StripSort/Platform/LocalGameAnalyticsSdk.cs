/*
 * Writes each game-analytics call as one entry in the local log, under the sdk name gameanalytics;
 * LocalAnalyticsLog.Write puts the sdk and call names first, then runs the lambda for the call's
 * own members.
 */
namespace StripSort.Platform;

/// <summary>The game-analytics SDK on the desktop: calls are written to the local analytics log.</summary>
public sealed class LocalGameAnalyticsSdk : IGameAnalyticsSdk
{
    private readonly LocalAnalyticsLog log;

    public LocalGameAnalyticsSdk(LocalAnalyticsLog log) => this.log = log;

    public void Initialize() => log.Write("gameanalytics", "Initialize");

    public void AddProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, int? score = null) =>
        log.Write("gameanalytics", "AddProgressionEvent", w =>
        {
            // Written as the enum's number, so Complete appears as 2; renumbering the enum would
            // change what the entries mean.
            w.WriteNumber("status", (int)status);
            w.WriteString("progression01", progression01);
            // A null name or score is left out of the entry, but a score of 0 is written.
            if (progression02 != null) w.WriteString("progression02", progression02);
            if (score != null) w.WriteNumber("score", score.Value);
        });

    public void AddResourceEvent(GAResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        log.Write("gameanalytics", "AddResourceEvent", w =>
        {
            // Also a number: Source is 1, Sink is 2.
            w.WriteNumber("flowType", (int)flowType);
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });
}
