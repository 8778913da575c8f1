namespace Vesk.Controller
{
    /// <summary>Shape of the remote "new"-tag values: {"item": [...]}.</summary>
    public sealed class ItemTagNew
    {
        public List<string>? item;
    }
}
