namespace Vesk.UI
{
    /// <summary>One costume category of the costume shop.</summary>
    public sealed class ItemCostumeData
    {
        public Fashion_type fashion_Type;
        /// <summary>Default of the tab's "new" badge.</summary>
        public bool tag_new;
    }
}
