/*
 * Builds the hero's attack table once, during static initialisation of Utils, and keeps it in
 * HeroCfgs. BuildHeroCfgs holds the tuning as per-step arrays counted in frames, loops over the
 * steps of each weapon and passes them to Step, which multiplies frames by FrameTime and fills a
 * HeroAttackCfg. Lengths and speeds pass through unscaled. The structs are copied on lookup but
 * their arrays and dictionaries are shared and writable, so readers must not change them.
 */
using System.Numerics;

namespace vx;

public static partial class Utils
{
    /// <summary>One step of the hero's attack chain. Times are seconds, lengths hundredths of a world unit.</summary>
    public struct HeroAttackCfg
    {
        /// <summary>Length of the step: the hero's attack duration.</summary>
        public float actionDuration;

        /// <summary>Hit windows as triples (start, end, damage rate) on the attack clock.</summary>
        public float[] atkCheck;

        /// <summary>How long the step's end pose is held after its animation.</summary>
        public float LockFrame;

        /// <summary>
        /// Step gives 100 to every weapon step; the two type 0 entries leave it 0.
        /// </summary>
        public int attack;
        public int atkRange;

        /// <summary>Length and distance of the lunge when there is no target.</summary>
        public float timeMove;
        public int disMove;

        /// <summary>Approach speed toward a target, hundredths per second.</summary>
        public int moveSpeed;

        public string? fxAttack;
        /// <summary>
        /// One path per hit window, in window order: blade step 2 has two windows and so two paths.
        /// </summary>
        public string?[] fxHurt;
        /// <summary>
        /// Effect paths by weapon number; empty for swords, so look keys up rather than index them.
        /// </summary>
        public Dictionary<int, string> weaponAttack;
        /// <summary>
        /// Null for swords and type 0, and it can hold fewer keys than weaponAttack: fists have 12
        /// there but not here.
        /// </summary>
        public Dictionary<int, string>? weaponHurt;

        /// <summary>Knock-back distance (x) and height (y) given to an enemy this step kills.</summary>
        public Vector2 force;

        public string? audioAttack;
        public string? audioHit;
        /// <summary>
        /// Counted in seconds like the other times; the table uses 2 to 5 frames.
        /// </summary>
        public float audioDelay;
    }

    /// <summary>The attack table by weapon type (1 fist, 2 stick, 3 blade, 4 sword), then by step number.</summary>
    /// <remarks>Type 0 is no weapon: its step 6 holds the death length and its step 9 the hurt length.</remarks>
    public static readonly IReadOnlyDictionary<int, Dictionary<int, HeroAttackCfg>> HeroCfgs = BuildHeroCfgs();

    /// <summary>Hit-box width per weapon type, hundredths of a world unit.</summary>
    public static readonly IReadOnlyDictionary<int, int> HeroWide = new Dictionary<int, int> { [1] = 180, [2] = 300, [3] = 250, [4] = 200 };

    /// <summary>
    /// Steps count from 1 and arrays from 0, hence n - 1 throughout. Adding a step means raising
    /// the loop bound and lengthening each array of that weapon; a short array throws here, which
    /// makes the initialisation of Utils fail.
    /// </summary>
    private static Dictionary<int, Dictionary<int, HeroAttackCfg>> BuildHeroCfgs()
    {
        // One dictionary instance serves all five fist steps, so a change made through one step
        // would show in the others.
        var fistHurt = new Dictionary<int, string> { [18] = "Effect/Effect_Hero_Atk_Hit_C_01", [23] = "Effect/Effect_Hero_Atk_QuanRen_Hit_A_01" };
        var fist = new Dictionary<int, HeroAttackCfg>();
        // Each pair is knock-back distance, then height, the order Step copies into force.
        int[][] fistForce = { new[] { 400, 350 }, new[] { 300, 600 }, new[] { 350, 350 }, new[] { 350, 1000 }, new[] { 750, 200 } };
        for (int n = 1; n <= 5; n++)
        {
            fist[n] = Step(9, new float[] { 4, 8, 1.0f }, 5, 50, 3, 350, 5000, fistForce[n - 1], n == 1 ? 4 : 3,
                $"Effect/Effect_Hero_Atk_Quan_A_0{n}", new[] { $"Effect/Effect_Hero_Atk_Hit_A_0{n}" },
                new Dictionary<int, string> { [12] = $"Effect/Effect_Hero_Atk_Quan_B_0{n}", [18] = $"Effect/Effect_Hero_Atk_Quan_C_0{n}", [23] = $"Effect/Effect_Hero_Atk_QuanRen_A_0{n}" },
                fistHurt, "FistAttack", "FistHit");
        }

        var stick = new Dictionary<int, HeroAttackCfg>();
        // These windows end at frame 15, exactly the length of a stick step; a later end would lie
        // outside the step.
        float[][] stickWindows = { new float[] { 12, 15, 1.5f }, new float[] { 11, 15, 1.5f }, new float[] { 11, 15, 1.5f }, new float[] { 12, 15, 1.5f } };
        int[] stickTime = { 4, 4, 4, 3 }, stickSpeed = { 5000, 5000, 5000, 6000 }, stickDelay = { 3, 2, 5, 5 };
        int[][] stickForce = { new[] { 600, 300 }, new[] { 600, 800 }, new[] { 700, 600 }, new[] { 600, 300 } };
        for (int n = 1; n <= 4; n++)
        {
            // Step 3 lists its special hit effect under weapon 10, not 19.
            var hurt = new Dictionary<int, string> { [n == 3 ? 10 : 19] = "Effect/Effect_Hero_Atk_Gun_Hit_C_01" };
            stick[n] = Step(15, stickWindows[n - 1], 1, 80, stickTime[n - 1], 250, stickSpeed[n - 1], stickForce[n - 1], stickDelay[n - 1],
                $"Effect/Effect_Hero_Atk_Gun_A_0{n}", new[] { $"Effect/Effect_Hero_Atk_Gun_Hit_A_0{n}" },
                new Dictionary<int, string> { [13] = $"Effect/Effect_Hero_Atk_Gun_B_0{n}", [19] = $"Effect/Effect_Hero_Atk_Gun_C_0{n}" },
                hurt, "StickAttack", "FistHit");
        }

        var blade = new Dictionary<int, HeroAttackCfg>();
        // Step 2 strikes twice at 0.6, which adds up to the 1.2 of the single strikes in the other
        // steps.
        float[][] bladeWindows = { new float[] { 10, 12, 1.2f }, new float[] { 5, 7, 0.6f, 11, 12, 0.6f }, new float[] { 9, 12, 1.2f }, new float[] { 9, 12, 1.2f } };
        int[] bladeTime = { 4, 4, 4, 5 }, bladeDelay = { 3, 3, 3, 5 };
        int[][] bladeForce = { new[] { 550, 250 }, new[] { 650, 700 }, new[] { 550, 500 }, new[] { 750, 250 } };
        for (int n = 1; n <= 4; n++)
        {
            string hit = $"Effect/Effect_Hero_Atk_Dao_Hit_A_0{n}";
            blade[n] = Step(13, bladeWindows[n - 1], 1, 100, bladeTime[n - 1], 250, 5000, bladeForce[n - 1], bladeDelay[n - 1],
                $"Effect/Effect_Hero_Atk_Dao_A_0{n}", n == 2 ? new[] { hit, hit } : new[] { hit },
                new Dictionary<int, string>
                {
                    [14] = $"Effect/Effect_Hero_Atk_XueDao_A_0{n}", [21] = $"Effect/Effect_Hero_Atk_Dao_E_0{n}",
                    [20] = $"Effect/Effect_Hero_Atk_Dao_D_0{n}", [24] = $"Effect/Effect_Hero_Atk_Dao_C_0{n}",
                },
                new Dictionary<int, string> { [21] = $"Effect/Effect_Hero_Atk_Dao_Hit_C_0{n}" }, "KnifeAttack", "KnifeHit");
        }

        var sword = new Dictionary<int, HeroAttackCfg>();
        // Only swords vary in step length, so a window in the next array must be checked against
        // its own entry here: step 5 ends its window at 9 of 10 frames.
        int[] swordLength = { 9, 9, 9, 10, 10 }, swordTime = { 4, 3, 4, 4, 6 }, swordSpeed = { 5000, 6000, 5000, 5000, 5000 };
        float[][] swordWindows = { new float[] { 5, 8, 1.0f }, new float[] { 5, 8, 1.0f }, new float[] { 5, 8, 1.0f }, new float[] { 5, 9, 1.0f }, new float[] { 6, 9, 1.5f } };
        int[][] swordForce = { new[] { 550, 600 }, new[] { 650, 300 }, new[] { 600, 550 }, new[] { 600, 700 }, new[] { 550, 950 } };
        for (int n = 1; n <= 5; n++)
        {
            // All sword steps share one hit effect, and the empty and null arguments mean that no
            // sword has effects of its own.
            sword[n] = Step(swordLength[n - 1], swordWindows[n - 1], 5, 50, swordTime[n - 1], 250, swordSpeed[n - 1], swordForce[n - 1], 3,
                $"Effect/Effect_Hero_Atk_Ci_A_0{n}", new[] { "Effect/Effect_Hero_Atk_Ci_Hit_A_01" },
                new Dictionary<int, string>(), null, "SwordAttack", "SwordHit");
        }

        // Built without Step, which would set attack to 100 and need a force pair. Only the
        // durations matter: 34 frames for step 6 and 6 for step 9. The empty arrays let a loop
        // over windows or effects run zero times, while the texts and weaponHurt stay null.
        var none = new Dictionary<int, HeroAttackCfg>
        {
            [6] = new HeroAttackCfg { actionDuration = 34 * FrameTime, atkCheck = Array.Empty<float>(), fxHurt = Array.Empty<string>(), weaponAttack = new() },
            [9] = new HeroAttackCfg { actionDuration = 6 * FrameTime, atkCheck = Array.Empty<float>(), fxHurt = Array.Empty<string>(), weaponAttack = new() },
        };
        // Type 0 has steps here but no width in HeroWide, so code that handles both must not index
        // HeroWide with 0.
        return new Dictionary<int, Dictionary<int, HeroAttackCfg>> { [0] = none, [1] = fist, [2] = stick, [3] = blade, [4] = sword };
    }

    /// <summary>A step from frames: windows are (start frame, end frame, rate) triples.</summary>
    private static HeroAttackCfg Step(int frames, float[] windows, int lockFrames, int range, int moveFrames, int disMove, int moveSpeed,
        int[] force, int audioDelayFrames, string fxAttack, string[] fxHurt, Dictionary<int, string> weaponAttack,
        Dictionary<int, string>? weaponHurt, string audioAttack, string audioHit)
    {
        var check = new float[windows.Length];
        // Every third value is a damage rate and stays unscaled. For { 5, 7, 0.6, 11, 12, 0.6 },
        // indexes 2 and 5 are kept and the other four become seconds, so the length must be a
        // multiple of three.
        for (int i = 0; i < windows.Length; i++) check[i] = i % 3 == 2 ? windows[i] : windows[i] * FrameTime;
        return new HeroAttackCfg
        {
            actionDuration = frames * FrameTime,
            atkCheck = check,
            LockFrame = lockFrames * FrameTime,
            attack = 100,
            atkRange = range,
            timeMove = moveFrames * FrameTime,
            disMove = disMove,
            moveSpeed = moveSpeed,
            fxAttack = fxAttack,
            fxHurt = fxHurt,
            weaponAttack = weaponAttack,
            weaponHurt = weaponHurt,
            force = new Vector2(force[0], force[1]),
            audioAttack = audioAttack,
            audioHit = audioHit,
            audioDelay = audioDelayFrames * FrameTime,
        };
    }
}
