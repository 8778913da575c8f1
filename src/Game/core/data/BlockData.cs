namespace Vesk.Data
{
    /// <summary>Stock of one block type in one world.</summary>
    public sealed class BlockData
    {
        /// <summary>The block type's title, or its name when it has none.</summary>
        public string? block_id;
        public float quantity;
        /// <summary>Local-clock ticks at which an emptied stock refills; 0 = none pending.</summary>
        public long next_refill;
    }
}
