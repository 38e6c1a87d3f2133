namespace StripSort.Platform;

/// <summary>The game-analytics SDK: progression and resource events.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();

    /// <summary>A progression event; status 1 Start, 2 Complete, 3 Fail; names after the first may be null.</summary>
    void AddProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, int? score = null);

    void AddResourceEvent(GAResourceFlowType flowType, string currency, float amount, string itemType, string itemId);
}
