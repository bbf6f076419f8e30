namespace vx;

/// <summary>
/// A grant made of several steps (a price charged, then goods that may land in both records) is written once, at
/// its end: the saves its steps ask for on their own (a chip stack saving the equipment record) wait for it, so no
/// image of the price without the goods, or of the goods without the price, ever reaches the disk.
/// </summary>
public sealed partial class DataMgr
{
    private int grantDepth;

    /// <summary>True while a grant scope is open; a save of the player or equipment record then waits for its end.</summary>
    public bool InGrant => grantDepth > 0;

    /// <summary>Opens a grant scope; disposing it writes the player and equipment records and the ledger as one group.</summary>
    public GrantScope BeginGrant()
    {
        grantDepth++;
        return new GrantScope(this);
    }

    /// <summary>The open grant: disposing the outermost one saves the group.</summary>
    public sealed class GrantScope : IDisposable
    {
        private DataMgr? hub;

        internal GrantScope(DataMgr hub) => this.hub = hub;

        /// <summary>The save of the group, once the scope has ended.</summary>
        public Engine.SaveTicket? Save { get; private set; }

        public void Dispose()
        {
            var h = hub;
            if (h == null) return;
            hub = null;
            if (--h.grantDepth == 0) Save = h.SaveGrant();
        }
    }
}
