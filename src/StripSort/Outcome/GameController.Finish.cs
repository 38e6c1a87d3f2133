using System.Collections;
using System.Numerics;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Outcome;

namespace StripSort.Board;

// The finish belongs to the level end: the board hands over once, at GameEnd, and everything from the praise
// word to the rating runs here, beside the level end it leads into.

public sealed partial class GameController
{
    /// <summary>The finished pictures of the level in play: their image widgets, one per product.</summary>
    private List<Image> CompleteImages()
    {
        var images = new List<Image>();
        if (_CompletePieceParent == null) return images;
        var finished = _CompletePieceParent.GetChild(localLevel - 1);
        if (_NoOfCompleteProducts <= 1)
        {
            var img = finished.childCount > 0 ? finished.GetChild(0).GetComponent<Image>() : null;
            if (img != null) images.Add(img);
        }
        else
        {
            for (int p = 0; p < _NoOfCompleteProducts && p < finished.childCount; p++)
            {
                var picture = finished.GetChild(p);
                var img = picture.childCount > 0 ? picture.GetChild(0).GetComponent<Image>() : null;
                if (img != null) images.Add(img);
            }
        }
        return images;
    }

    /// <summary>The finish: praise word, optional glide, the picture fills in, wobbles, and the end panel opens.</summary>
    public IEnumerator FillCompletePiece()
    {
        _ProductNameObj?.SetActive(false);
        yield return null;

        if (_PraiseText != null)
        {
            var praise = _PraiseText.node;
            praise.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            praise.DOScale(Vector3.One, 0.5f).SetEase(Ease.InSine);
            if (_PraiseStrings.Count > 0) _PraiseText.text = _PraiseStrings[runtime.random.Range(0, _PraiseStrings.Count)];
        }

        var images = CompleteImages();
        if (_AnimateAtEnd) yield return StartRoutine(AnimateEndPieces());

        foreach (var img in images)
        {
            img.fillAmount = 0;
            img.DOFillAmount(1f, _TimeToFill);
        }
        Visuals.FinishShine.Instance?.Begin(images, this);
        yield return new WaitForSeconds(_TimeToFill);

        if (_IsBonusLevel)
        {
            AnimateRewardText(_LevelCompleteBonus + (UIManager.Instance?._TimeLeft ?? 0) * _CoinPerSecond, null, false);
            yield return new WaitForSeconds(0.3f);
        }

        _PieceFinishParticles?.SetActive(true);
        _PieceParent?.SetActive(false);
        AnimateAllCompletePieces();
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(_TimeToFill);

        if (!_IsBonusLevel)
        {
            ShowMysteryBoxProgress();
            _TransitionPanel?.SetActive(true);
        }
        else _BonusCompletePanel?.SetActive(true);
        GiveRating();
        if (_PraiseText != null) _PraiseText.text = "";
    }

    /// <summary>The glide of the set nodes to their end positions.</summary>
    public IEnumerator AnimateEndPieces()
    {
        var sets = _SetParents._List;
        for (int i = 0; i < sets.Count && i < _EndPieceAnimatedPos.Count; i++)
            sets[i].DOLocalMove(_EndPieceAnimatedPos[i], _TimeToAnimate);
        yield return new WaitForSeconds(_TimeToAnimate);
    }

    public void AnimateAllCompletePieces()
    {
        if (_CompletePieceParent == null) return;
        var finished = _CompletePieceParent.GetChild(localLevel - 1);
        for (int p = 0; p < _NoOfCompleteProducts && p < finished.childCount; p++)
            StartRoutine(AnimateCompletePiece(finished.GetChild(p)));
    }

    /// <summary>The wobble of one finished picture: a pulse, then a swing left and right.</summary>
    public IEnumerator AnimateCompletePiece(Node _Obj)
    {
        var scale = _Obj.localScale;
        var pulse = runtime.tweens.Sequence();
        pulse.Append(_Obj.DOScale(scale * 1.2f, 0.25f).SetEase(Ease.Linear));
        pulse.Append(_Obj.DOScale(scale, 0.25f).SetEase(Ease.Linear));
        yield return new WaitForSeconds(0.6f);

        _Obj.DOKill(complete: true);
        var angles = _Obj.localEulerAngles;
        var swing = runtime.tweens.Sequence().SetId(_Obj);
        swing.Append(_Obj.DOLocalRotate(angles with { Z = angles.Z - 4 }, 0.2f));
        swing.Append(_Obj.DOLocalRotate(angles with { Z = angles.Z + 4 }, 0.4f));
        swing.Append(_Obj.DOLocalRotate(angles, 0.2f));
        yield return new WaitForSeconds(0.4f);
    }

    /// <summary>Sets an image's fill method and origin from the level's fill direction.</summary>
    public void SetFillMethod(Image target)
    {
        switch (_FillDirection)
        {
            case FillDirection.FromBottom: target.fillMethod = FillMethod.Vertical; target.fillOrigin = FillOrigin.Bottom; break;
            case FillDirection.FromLeft: target.fillMethod = FillMethod.Horizontal; target.fillOrigin = FillOrigin.Left; break;
            case FillDirection.FromRight: target.fillMethod = FillMethod.Horizontal; target.fillOrigin = FillOrigin.Right; break;
            case FillDirection.FromTop: target.fillMethod = FillMethod.Vertical; target.fillOrigin = FillOrigin.Top; break;
        }
    }
}
