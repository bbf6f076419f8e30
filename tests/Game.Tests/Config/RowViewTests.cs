/*
 * Writes FlatBuffers data slot by slot from RowLayouts, reads it back by accessor name through the
 * row views, and compares both value trees as text. One path sends two rows through ConfigFactory
 * as a whole table; the other binds a single view to its buffer with View. The theories take their
 * type names from ConfigMap and RowLayouts, so a type added there is tested with no change here.
 */
using Google.FlatBuffers;
using vx;

namespace Game.Tests.Config;

public class RowViewTests
{
    public static IEnumerable<object[]> TableRowTypes() => ConfigMap.Items.Select(i => new object[] { i.RowType.Name });

    /// <summary>Every row type (PetCfg included) and every shared sub-table.</summary>
    public static IEnumerable<object[]> ViewTypes() => RowLayouts.All.Keys.Select(k => new object[] { k });

    [Fact]
    public void EveryTableOfTheListHasALayout()
    {
        // Adding or dropping a table means changing this count too.
        Assert.Equal(31, ConfigMap.Items.Count);
        foreach (var item in ConfigMap.Items) Assert.True(RowLayouts.All.ContainsKey(item.RowType.Name), item.RowType.Name);
    }

    // Every slot holds a value no other slot has, so a view reading a wrong slot, width or sub-table type fails.
    [Theory]
    [MemberData(nameof(TableRowTypes))]
    public void EveryFieldReadsBackThroughTheLoadedTable(string rowType)
    {
        var rows = new[] { TestBuffers.Sample(rowType, 1), TestBuffers.Sample(rowType, 2) };
        var table = ConfigFactory.CreateCfgByType(TestBuffers.RowType(rowType), TestBuffers.Table(rowType, rows));

        Assert.Equal(2, table.Count);
        var read = table.Rows.Select(r => TestBuffers.Read(r, rowType)).ToList();
        // The table is expected to give its rows in ascending Id order, which need not be the
        // order written: a short Id in slot 0 samples as 258 and 259, but in slot 1 as -515 and
        // -516, so the second row would come first. Convert takes a boxed short or int alike,
        // where a cast fits only one.
        var expected = rows.OrderBy(r => Convert.ToInt32(r["Id"])).ToList();
        for (int i = 0; i < 2; i++) Assert.Equal(TestBuffers.Text(expected[i]), TestBuffers.Text(read[i]));
    }

    [Theory]
    [MemberData(nameof(ViewTypes))]
    public void EveryFieldReadsBackThroughItsView(string type)
    {
        var sample = TestBuffers.Sample(type, 3);
        var bb = TestBuffers.Single(type, sample, out int pos);
        var view = View(type, pos, bb);
        Assert.Equal(TestBuffers.Text(sample), TestBuffers.Text(TestBuffers.Read(view, type)));
    }

    [Theory]
    [MemberData(nameof(ViewTypes))]
    public void AbsentFieldsReadAsZeroOrNothing(string type)
    {
        // With no values given, the table is written without a single field, so scalars must read
        // 0, vectors have length 0, and strings and sub-tables be null.
        var bb = TestBuffers.Single(type, new Dictionary<string, object>(), out int pos);
        Assert.Equal(TestBuffers.Text(TestBuffers.Absent(type)), TestBuffers.Text(TestBuffers.Read(View(type, pos, bb), type)));
    }

    [Fact]
    public void AViewWithoutBufferIsAnEmptyReference()
    {
        Assert.Equal(0, ConfigMgr.langInstance.Id);
        Assert.Equal(0, ConfigMgr.langInstance.ParamLength);
        // No __init has run on this one, yet it must read like a table with its fields absent
        // instead of throwing.
        var pet = new PetCfg();
        Assert.Equal(TestBuffers.Text(TestBuffers.Absent("PetCfg")), TestBuffers.Text(TestBuffers.Read(pet, "PetCfg")));
    }

    /// <summary>
    /// The list holds three items, so 3 is the first index past its end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(100)]
    public void AnIndexOutsideAListIsRefused(int j)
    {
        var bb = TestBuffers.Single("ChapterCfg", TestBuffers.Row(("PreEquipid", new short[] { 4, 5, 6 })), out int pos);
        var chapter = (ChapterCfg)View("ChapterCfg", pos, bb);
        Assert.Throws<ArgumentOutOfRangeException>(() => chapter.PreEquipid(j));
        // PreBookid was not written, so its length is 0 and even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => chapter.PreBookid(0));
    }

    [Fact]
    public void TextAccessorsFitTheLanguageLookupDelegate()
    {
        var bb = TestBuffers.Single("BookCfg", TestBuffers.Row(("Desc", TestBuffers.Row(("Id", 77), ("Param", new[] { "a" })))), out int pos);
        var book = (BookCfg)View("BookCfg", pos, bb);
        // The assignment is itself a check: it compiles only while GetDesc takes and returns
        // FLang?.
        Func<FLang?, FLang?> property = book.GetDesc;
        var text = property(ConfigMgr.langInstance);
        // 77 is the row's own text; the argument passed in has Id 0.
        Assert.Equal(77, text!.Value.Id);
        Assert.Equal("a", text.Value.Param(0));
        Assert.Null(book.GetName());
    }

    private static object View(string type, int pos, ByteBuffer bb)
    {
        // Held through the interface so that __init binds the very object returned; unboxing a
        // struct first would bind only a copy.
        var view = (IFlatbufferObject)Activator.CreateInstance(TestBuffers.RowType(type))!;
        view.__init(pos, bb);
        return view;
    }
}
