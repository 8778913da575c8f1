namespace Vesk.Item
{
    /// <summary>
    /// A catalogue entry of an item or spawnable creature, as far as the interface reads it. The
    /// items subsystem owns this class and completes it.
    /// </summary>
    public partial class ItemSO
    {
        public string id = string.Empty;
        public TypeItem category;
        public ActionType actionType;
        public LockType lockType;
        public int price;
        public bool tag_new;
    }
}
