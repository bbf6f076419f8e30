using Engine;

namespace vx;

/// <summary>The reward window; here only its reward row, which the battle's results build.</summary>
public partial class RewardWindow : UIWindow
{
    /// <summary>One reward row: what is granted (kind, amount, item) and how it is shown.</summary>
    public class RewardInfo
    {
        /// <summary>A <see cref="RewardType"/> value.</summary>
        public int rewardType;
        public int num;
        /// <summary>The chip id of a chip, the item id of a row that names one, -2 for the tower play reward, else 0.</summary>
        public int id;
        public Sprite? icon;
        /// <summary>The quality frame of a chip.</summary>
        public Sprite? bg;
        public int doubleNum;
    }
}
