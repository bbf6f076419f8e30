namespace vx;

/// <summary>
/// A grant that changes the player and the equipment record together (a chip with a reward's state): the records'
/// own saves asked for while the grant is open (a chip added saves the equipment record at once) are held back, and
/// its end saves both as one group, so that a kill at any moment leaves all of the grant on disk or none of it.
/// </summary>
public sealed partial class DataMgr
{
    private int grantDepth;

    /// <summary>Opens a grant; disposing it saves the records as one group (the outermost one, when grants nest).</summary>
    public GrantGroup BeginGrant()
    {
        grantDepth++;
        return new GrantGroup(this);
    }

    private void EndGrant()
    {
        if (grantDepth == 0) return;
        if (--grantDepth == 0) SaveGrant();
    }

    /// <summary>Whether a save of <paramref name="obj"/> waits for the open grant's group.</summary>
    private bool HeldForGrant(object obj) =>
        grantDepth > 0 && (ReferenceEquals(obj, _playerData) || ReferenceEquals(obj, _equipData));

    public readonly struct GrantGroup : IDisposable
    {
        private readonly DataMgr hub;

        internal GrantGroup(DataMgr hub) => this.hub = hub;

        public void Dispose() => hub?.EndGrant();
    }
}
