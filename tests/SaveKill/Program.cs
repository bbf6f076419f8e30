using vx;
using Engine;

// Usage: SaveKill <folder> [--check]
// Reads what a killed predecessor left, reports it as "start <outcome> <seq> <backup seq> <whole|broken>",
// then (without --check) saves records with rising sequence numbers and prints "saved <seq>" after each one
// is on disk, until it is killed.

var folder = args[0];
var path = Path.Combine(folder, "vx.KillRecord.data");
var classes = new Dictionary<string, Type>
{
    [typeof(KillRecord).FullName!] = typeof(KillRecord),
    [typeof(KillItem).FullName!] = typeof(KillItem),
};
var reader = new NrbfReader(classes);
// What a kill left half done is finished or cleaned up before anything is read, as the game does at start-up.
SaveWriter.Recover(folder, new SystemWallClock().UtcNow);
var loaded = new SaveLoader(new SystemWallClock()).Load(path, reader.Read<KillRecord>);

int backupSeq = -1;
bool whole = loaded.Value is null || loaded.Value.IsWhole();
var backup = SaveFileNames.Backup(path);
if (File.Exists(backup))
{
    try
    {
        var previous = reader.Read<KillRecord>(File.ReadAllBytes(backup));
        backupSeq = previous.seq;
        whole &= previous.IsWhole();
    }
    catch (NrbfFormatException)
    {
        whole = false;
    }
}
Console.WriteLine($"start {loaded.Outcome} {loaded.Value?.seq ?? 0} {backupSeq} {(whole ? "whole" : "broken")}");
if (args.Contains("--check")) return;

var writer = new SaveWriter();
var nrbf = new NrbfWriter("SaveKill, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
for (int seq = (loaded.Value?.seq ?? 0) + 1; ; seq++)
{
    writer.Save(path, nrbf.Write(KillRecord.Make(seq)));
    if (!writer.Flush(TimeSpan.FromMinutes(5))) throw new TimeoutException("save did not finish");
    Console.WriteLine($"saved {seq}");
}

namespace vx
{
    public sealed class KillItem
    {
        public long uid;
        public int level;
        public List<int> data = new();
    }

    /// <summary>A record whose every part follows from its sequence number, so a torn or mixed image shows.</summary>
    public sealed class KillRecord
    {
        public int seq;
        public string? name;
        public DateTime stamp;
        public Dictionary<int, int> counts = new();
        public Dictionary<long, KillItem> items = new();
        public List<int> list = new();
        public int check;

        public static KillRecord Make(int seq)
        {
            var r = new KillRecord { seq = seq, name = $"record {seq}", stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(seq) };
            int size = 50 + seq % 200; // images of varying length
            for (int i = 0; i < size; i++)
            {
                r.counts[i] = seq * i;
                r.list.Add(seq - i);
            }
            for (int i = 0; i < size / 10; i++)
            {
                var item = new KillItem { uid = (long)seq << 20 | (uint)i, level = i };
                item.data.AddRange([seq, i]);
                r.items[item.uid] = item;
            }
            r.check = r.Sum();
            return r;
        }

        public bool IsWhole() =>
            name == $"record {seq}" && stamp == new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(seq)
            && counts.Count == 50 + seq % 200 && list.Count == counts.Count && items.Count == counts.Count / 10
            && check == Sum() && Make(seq).Sum() == check;

        private int Sum()
        {
            int sum = seq;
            foreach (var (k, v) in counts) sum = unchecked(sum * 31 + k * 7 + v);
            foreach (var v in list) sum = unchecked(sum * 31 + v);
            foreach (var (k, item) in items) sum = unchecked(sum * 31 + (int)k + item.level + item.data.Sum());
            return sum;
        }
    }
}
