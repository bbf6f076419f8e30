// The same record class as an older build wrote it and as a newer one reads it.

namespace Engine.Tests.Storage.Old
{
    public sealed class Profile
    {
        public int coins;
        public int dropped;
        public string? mName;
    }
}

namespace Engine.Tests.Storage.New
{
    public sealed class Profile
    {
        public int coins;
        public string? mName;
        public int added = 7;
        public List<int> unlocked = [1];
    }

    public sealed class WideProfile
    {
        public long coins;
    }
}

namespace Engine.Tests.Storage
{
    /// <summary>A record whose collections are made by hand in the shapes other writers use.</summary>
    public sealed class Crafted
    {
        public List<int>? a;
        public List<int>? b;
        public List<int>? c;
        public Dictionary<int, int>? map;
        public object? extra;
        public int n = 5;
        public Dictionary<int, object?[]>? arrays;
    }

    public enum Mood { Calm }

    public sealed class WithEnum { public Mood mood; }

    public sealed class WithStringKeys { public Dictionary<string, int> map = new(); }

    public sealed class WithJagged { public int[][] grid = []; }

    public sealed class NoDefaultConstructor(int value) { public int value = value; }

    public class BaseItem { public int a; }

    public sealed class HoldsBase { public BaseItem? item; }

    public sealed class DerivedItem : BaseItem { public int b; }
}
