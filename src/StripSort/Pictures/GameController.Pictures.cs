using System.Collections;
using System.Numerics;
using StripSort.Engine.Routines;
using StripSort.Engine.Tweening;
using StripSort.Pictures;

namespace StripSort.Board;

// The board controller's share of the player's own pictures: a picture level plays as any other, but pays no
// coins, counts towards no chapter and is reported to no analytics service. The rest lives in Pictures/.

public sealed partial class GameController
{
    /// <summary>The level in play was made from a player's picture.</summary>
    public bool _IsPictureLevel;

    /// <summary>Shown on the end screen of a picture level in place of the coins.</summary>
    public Engine.Scene.Node? _PictureNoCoinsNote;

    /// <summary>The stars of a finished picture level go to the picture's own record.</summary>
    internal static void OnPictureRated(int stars) => PicturePlay.Instance?.RecordStars(stars, Instance?._StepsTaken ?? -1);

    /// <summary>Gives the picture's set a new start order (top first) for the next build of the board: the start
    /// places, one per slot, go to the pieces that now start there.</summary>
    internal void SetPictureStart(IReadOnlyList<int> order)
    {
        if (_SetInitialPiecesPos.Count == 0) return;
        // The places are kept in the pieces' correct order (the level root's children), the reference after them.
        var places = _SetInitialPiecesPos[0]._List;
        if (places.Count < order.Count) return;
        var slots = places.Take(order.Count).OrderByDescending(p => p.Y).ToList();
        for (int slot = 0; slot < order.Count; slot++) places[order[slot]] = slots[slot];
    }

    /// <summary>Shows the solved picture over the board for a peek, or takes it away again; the finish's own fill
    /// is left alone.</summary>
    internal void ShowSolvedPicture(bool shown)
    {
        if (_GameCompleted) return;
        foreach (var image in CompleteImages()) image.fillAmount = shown ? 1f : 0f;
    }

    /// <summary>The end of a picture level's end screen: no coins and no mystery box, then continue and retry.</summary>
    internal IEnumerator PictureEndScreen(int stars)
    {
        var rater = _PerformanceRater!;
        rater.stars = stars;
        _PictureNoCoinsNote?.SetActive(true);
        var share = PicturePlay.Instance?._Share;
        share?.ShowResults(_StepsTaken, stars);
        yield return new WaitForSeconds(rater._ScaleTime);
        rater._StarConfettiParticles?.SetActive(true);
        rater.SetEmoji(stars);
        rater.PlayApplauseSound();
        yield return new WaitForSeconds(0.5f);
        if (rater._ContinueBtn is { } cont)
        {
            cont.DOKill();
            cont.localScale = Vector3.One;
            cont.SetActive(true);
            rater.AnimateObj(cont, rater._AnimatedScale, rater._AnimationTime, true);
        }
        rater._RetryBtn?.SetActive(true);
        share?.ShowButton();
        rater._IsInRatingProcess = false;
    }
}
