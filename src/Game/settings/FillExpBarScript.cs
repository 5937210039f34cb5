using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The rank and experience as the menus show them; it only reads the stored progress.</summary>
public class FillExpBarScript : Component
{
    // Set in the scene.
    public Text? TextExp;
    public Text? TextPlayerRank;
    public Image? ImageExp;
    public Image? ImageRank;

    protected override void OnStart()
    {
        var store = GameSettings.Store;
        if (store.GetInt(PersistentKeys.PlayerRank) == 0)
        {
            store.SetInt(PersistentKeys.PlayerRank, 1);
        }

        UpdateExp();
    }

    /// <summary>Shows the stored rank, its picture and the experience inside it.</summary>
    public void UpdateExp()
    {
        var store = GameSettings.Store;
        float max = GameSettings.GetMaxExp();
        float exp = store.GetInt(PersistentKeys.PlayerExp);
        var rank = store.GetInt(PersistentKeys.PlayerRank);

        if (TextPlayerRank.IsAlive())
        {
            TextPlayerRank.Value = GameSettings.RankText(rank);
        }

        if (TextExp.IsAlive())
        {
            TextExp.Value = GameSettings.ExpBarText(exp, max);
        }

        if (ImageExp.IsAlive())
        {
            ImageExp.FillAmount = exp / max;
        }

        if (ImageRank.IsAlive())
        {
            ImageRank.Sprite = Host.Resources.LoadSprite(GameSettings.RankPicturePath(rank));
        }
    }
}
