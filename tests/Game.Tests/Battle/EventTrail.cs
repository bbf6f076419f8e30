/*
 * Registers a handler for each listed battle event on construction, and each handler appends a
 * name to one shared list for tests to compare or count. It has to be created before the action
 * under test, since earlier events leave no entry.
 */
using vx;

namespace Game.Tests.Battle;

/// <summary>The battle's events in the order they are sent, by name (with the bool argument where there is one).</summary>
internal sealed class EventTrail
{
    public readonly List<string> Names = new();

    public EventTrail()
    {
        Flag(ET.EnterExitBattle); Flag(ET.OpenUI_Play); Flag(ET.GameEnd); Flag(ET.GamePause); Flag(ET.Fight_LockTouch);
        Plain(ET.Fight_Start1); Plain(ET.Fight_Start2); Plain(ET.Fight_Start3); Plain(ET.Fight_UpdateUI);
        Plain(ET.GoToNextStage); Plain(ET.GoToNextStage_UI); Plain(ET.GameEndWait); Plain(ET.GameRestore);
        // The payloads are dropped: these entries carry the bare name only.
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, _ => Names.Add(nameof(ET.Fight_EnemyDie)));
        EventMgr.Register<int>(ET.OpenUI_Story, _ => Names.Add(nameof(ET.OpenUI_Story)));
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, _ => Names.Add(nameof(ET.OpenUI_Book)));
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, _ => Names.Add(nameof(ET.OpenUI_Smith)));
    }

    /// <summary>
    /// Lower-cases the value, so an entry reads GameEnd(true); Count needs exactly that text.
    /// </summary>
    private void Flag(ET id) => EventMgr.Register<bool>(id, v => Names.Add($"{id}({v.ToString().ToLowerInvariant()})"));

    private void Plain(ET id) => EventMgr.Register(id, () => Names.Add(id.ToString()));

    public int Count(string name) => Names.Count(n => n == name);
}
