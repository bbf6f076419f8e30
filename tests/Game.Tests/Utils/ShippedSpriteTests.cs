/*
 * Starts the whole game in a harness and loads an icon for every book, tool and skin row, an icon
 * and a quality frame for every equipment row, and one icon per listed currency. The loading runs
 * inside game.Read, which hands back the number of sprites found.
 */
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Common;

public sealed class ShippedSpriteTests
{
    /// <summary>Every icon a row can be shown with is shipped: a missing one is an error line, which fails the harness.</summary>
    [Fact]
    public void EveryRewardIconAndQualityFrameOfTheContentIsShipped()
    {
        using var game = new GameHarness().Start();
        int shown = game.Read(() =>
        {
            int n = 0;
            foreach (var book in ConfigMgr.GetConfigs<BookCfg>()!) n += Icon(RewardType.Book, book.Id);
            foreach (var tool in ConfigMgr.GetConfigs<FuncCfg>()!) n += Icon(RewardType.Tool, tool.Id);
            foreach (var skin in ConfigMgr.GetConfigs<SkinCfg>()!) n += Icon(RewardType.Skin, skin.Id);
            foreach (var equipment in ConfigMgr.GetConfigs<EquipmentCfg>()!)
            {
                // An equipment row adds up to two to the count, which counts sprites and not rows.
                n += Utils.LoadSpriteByName("UI/Equip/" + equipment.Icon) != null ? 1 : 0;
                n += Utils.LoadSpriteByName("UI/Equip/bg_quality_c_" + equipment.Quality) != null ? 1 : 0;
            }
            foreach (var currency in new[] { RewardType.Coin, RewardType.Contribution, RewardType.Energy, RewardType.Honor,
                         RewardType.Iron, RewardType.PetCoins, RewardType.Diamond, RewardType.KeySilvery, RewardType.KeyGold, RewardType.Coupon })
                n += Icon(currency, 0);
            return n;
        });
        // Guards against empty tables: the currencies alone reach only 10.
        Assert.True(shown > 20);
    }

    private static int Icon(RewardType type, int id) => Utils.LoadSprite(type, id) != null ? 1 : 0;
}
