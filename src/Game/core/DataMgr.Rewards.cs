namespace vx;

/// <summary>
/// Currencies and grants. The balances live in the player record and change only through these setters, which
/// announce every change; <see cref="SendReward"/> is the one way to grant or charge a resource.
/// </summary>
public sealed partial class DataMgr
{
    public int coins
    {
        get => playerData.coins;
        set { playerData.coins = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int contribution
    {
        get => playerData.contribution;
        set { playerData.contribution = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int energy
    {
        get => playerData.energy;
        set { playerData.energy = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int honor
    {
        get => playerData.honor;
        set { playerData.honor = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int iron
    {
        get => playerData.iron;
        set { playerData.iron = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int keySilver
    {
        get => playerData.keySilver;
        set { playerData.keySilver = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int keyGold
    {
        get => playerData.keyGold;
        set { playerData.keyGold = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public int coupon
    {
        get => playerData.coupon;
        set { playerData.coupon = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    public double diamond
    {
        get => playerData.diamond;
        set { playerData.diamond = value; EventMgr.SendEvent(ET.RefreshMoney); }
    }

    /// <summary>Pet coins never go below 0; the change has its own event.</summary>
    public double petCoins
    {
        get => playerData.petCoins;
        set { playerData.petCoins = value <= 0 ? 0 : value; EventMgr.SendEvent(ET.Pet_RefreshPetCoins); }
    }

    /// <summary>
    /// Grants (positive <paramref name="addNum"/>) or charges (negative) one resource of <see cref="RewardType"/>
    /// <paramref name="type"/>. A balance never falls below 0, and a grant that would pass the largest balance stops
    /// there instead of wrapping around. Saves nothing.
    /// </summary>
    /// <param name="mID">The item: a chip id for <c>Fragment</c>, a skin id for <c>Skin</c>, the multiplier of a <c>Tool</c>.</param>
    public void SendReward(int type, int addNum, int mID)
    {
        switch ((RewardType)type)
        {
            case RewardType.Book:
                var book = ConfigMgr.GetConfigById<BookCfg>(addNum);
                if (book != null) SkillMgr.Instance.AddSkill(book.SkillId, null);
                break;
            case RewardType.Tool:
                GrantTool(addNum, mID);
                break;
            case RewardType.Coin: coins = Add(coins, addNum); break;
            case RewardType.Contribution: contribution = Add(contribution, addNum); break;
            case RewardType.Energy: energy = Add(energy, addNum); break;
            case RewardType.Honor: honor = Add(honor, addNum); break;
            case RewardType.Iron: iron = Add(iron, addNum); break;
            case RewardType.KeySilvery: keySilver = Add(keySilver, addNum); break;
            case RewardType.KeyGold: keyGold = Add(keyGold, addNum); break;
            case RewardType.Coupon: coupon = Add(coupon, addNum); break;
            case RewardType.Diamond: diamond = Math.Max(diamond + addNum, 0.0); break;
            case RewardType.PetCoins:
                // Reward rows of the tables may name pet coins; they are paid like every other currency.
                petCoins += addNum;
                break;
            case RewardType.Fragment:
                if (addNum >= 1 && mID >= 1) equipData.AddChip(mID, addNum);
                break;
            case RewardType.Skin:
                if (!equipData.allUnlockSkin.Contains(mID) && ConfigMgr.GetConfigById<SkinCfg>(mID) != null)
                    equipData.allUnlockSkin.Add(mID);
                break;
        }
    }

    /// <summary>Whether the balance of <paramref name="type"/> is at least <paramref name="num"/>; false for kinds without one here.</summary>
    public bool IsEnough(int type, int num) => (RewardType)type switch
    {
        RewardType.Coin => coins >= num,
        RewardType.Contribution => contribution >= num,
        RewardType.Energy => energy >= num,
        RewardType.Honor => honor >= num,
        RewardType.Iron => iron >= num,
        RewardType.Diamond => diamond >= num,
        _ => false,
    };

    /// <summary>The balance of coins, contribution, energy, honor or iron; 0 for any other kind.</summary>
    public int GetMoney(int type) => (RewardType)type switch
    {
        RewardType.Coin => coins,
        RewardType.Contribution => contribution,
        RewardType.Energy => energy,
        RewardType.Honor => honor,
        RewardType.Iron => iron,
        _ => 0,
    };

    /// <summary>A tool's skill, and its temporary weapon (skill 50), each with the tool's uses times the multiplier.</summary>
    private static void GrantTool(int toolId, int multiplier)
    {
        var tool = ConfigMgr.GetConfigById<FuncCfg>(toolId);
        if (tool == null) return;
        int m = multiplier >= 2 ? multiplier : 1;
        int uses = m * tool.LimitTimes;
        if (tool.SkillId > 0) SkillMgr.Instance.AddSkill(tool.SkillId, new object[] { uses });
        if (tool.ChangeWapon >= 1) SkillMgr.Instance.AddSkill(50, new object[] { uses, (int)tool.ChangeWapon });
    }

    /// <summary>balance + change, kept between 0 and the largest int.</summary>
    private static int Add(int balance, int change) => (int)Math.Clamp((long)balance + change, 0, int.MaxValue);
}
