/*
 * Records which costume pieces and items the player owns, adding each id once and creating the
 * lists on first use.
 */
namespace Vesk
{
    public sealed partial class PlayerData
    {
        /// <summary>Unlocks a costume piece for good; a piece is known by its id alone.</summary>
        public void OnUnlockFashion(string id, Fashion_type type)
        {
            lstFashionUnlock ??= new List<UserFashionData>();
            // The type is not compared, so a known id under another type adds nothing and keeps
            // its first type.
            foreach (var piece in lstFashionUnlock)
                if (piece != null && piece.id == id)
                    return;
            lstFashionUnlock.Add(new UserFashionData(id, type));
        }

        public List<UserFashionData> GetListFashionUnlockByType(Fashion_type type)
        {
            // The list is new but holds the stored pieces themselves: removing an entry leaves the
            // unlock alone, editing a piece changes it.
            var list = new List<UserFashionData>();
            if (lstFashionUnlock == null)
                return list;
            foreach (var piece in lstFashionUnlock)
                if (piece != null && piece.fashion_type == type)
                    list.Add(piece);
            return list;
        }

        public void OnUnlockItem(string id)
        {
            lstItemUnlock ??= new List<string>();
            if (!lstItemUnlock.Contains(id))
                lstItemUnlock.Add(id);
        }

        public void OnAddIapItem(string? id)
        {
            // A blank id would otherwise be stored as an owned item.
            if (string.IsNullOrWhiteSpace(id))
                return;
            OnUnlockItem(id);
        }

        public bool IsUnlockItem(string id) => lstItemUnlock != null && lstItemUnlock.Contains(id);
    }
}
