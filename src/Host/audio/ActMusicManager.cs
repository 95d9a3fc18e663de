/*
 * Keeps the score and combo of the rhythm screen and mirrors both to labels and effect objects.
 * OnNoteClick takes one judgement and passes it to the score and then to the combo; each updates
 * its field first and then redraws from it. Creation runs the same redraw through ResetData, so
 * the display starts at zero with the combo object hidden. Scene references that are missing or
 * destroyed are skipped, while the counting goes on.
 */
using Engine.Scene;
using Engine.UI;

namespace Host.Audio;

/// <summary>
/// The rhythm screen's scoreboard: points per judged tap or hold, and the combo of perfect ones
/// with its effects at 3, 5 and 10.
/// </summary>
public sealed class ActMusicManager : Component
{
    public const int i_YueZheng = 3;
    public const int i_YueShen = 5;
    public const int i_YueSheng = 10;
    public const int TypeSocreShang = 50;
    public const int TypeSocreZhon = 10;
    public const int TypeSocreShiWu = 1;

    public Label? txtScore;
    public Label? txtDoubleHit;
    public int score;

    /// <summary>The current combo.</summary>
    public int doubleHit;

    /// <summary>Shows the combo while there is one.</summary>
    public SceneObject? goDoubelHit;

    public SceneObject? efYueZheng;
    public SceneObject? efYueShen;
    public SceneObject? efYueSheng;

    public void OnNoteClick(AMP_Type type)
    {
        AddScore(type);
        AddDoubleHit(type);
    }

    public void AddScore(AMP_Type type)
    {
        // A miss still earns 1 point; None, Star and End earn 0. Three ClickShang and one
        // ClickZhon give 3 * 50 + 10 = 160.
        score += type switch
        {
            AMP_Type.ClickShang or AMP_Type.LongPressShang => TypeSocreShang,
            AMP_Type.ClickZhon or AMP_Type.LongPressZhon => TypeSocreZhon,
            AMP_Type.Miss => TypeSocreShiWu,
            _ => 0,
        };
        ShowScore();
    }

    /// <summary>A perfect tap or hold raises the combo; anything else ends it.</summary>
    public void AddDoubleHit(AMP_Type type)
    {
        // None, Star and End also reset the combo, though they leave the score unchanged.
        doubleHit = type is AMP_Type.ClickShang or AMP_Type.LongPressShang ? doubleHit + 1 : 0;
        ShowDoubleHit();
    }

    public void ResetData()
    {
        score = 0;
        doubleHit = 0;
        ShowScore();
        ShowDoubleHit();
    }

    protected override void OnCreate() => ResetData();

    private static void Restart(SceneObject? effect)
    {
        // Switching off first makes an effect still active from an earlier combo go through
        // activation again.
        if (IsAlive(effect))
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    private void ShowScore()
    {
        if (IsAlive(txtScore))
        {
            txtScore.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowDoubleHit()
    {
        if (IsAlive(txtDoubleHit))
        {
            txtDoubleHit.Text = doubleHit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (IsAlive(goDoubelHit))
        {
            goDoubelHit.SetActive(doubleHit != 0);
        }

        // Exact matches work because the combo grows by one: 4 or 11 restarts nothing, and a reset
        // to 0 leaves the effects as they are.
        switch (doubleHit)
        {
            case i_YueZheng:
                Restart(efYueZheng);
                break;
            case i_YueShen:
                Restart(efYueShen);
                break;
            case i_YueSheng:
                Restart(efYueSheng);
                break;
        }
    }
}
