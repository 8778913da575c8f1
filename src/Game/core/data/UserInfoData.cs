/*
 * Keeps the player's profile and one equipped costume piece per kind; UpdateEquipFashion writes
 * dictFashion and GetIdFashionUsed reads it, both accepting a null dictionary.
 */
namespace Vesk
{
    /// <summary>The player's profile.</summary>
    public sealed class UserInfoData
    {
        public string? user_id;
        public string? user_name;
        public string? avatar_name;
        public int trophy;
        public long totalExp;
        public Gender_type gender;
        public string? id_character_model;
        public Dictionary<Fashion_type, UserFashionData>? dictFashion;

        /// <summary>Used by the file reader: every field stays empty.</summary>
        public UserInfoData() { }

        public UserInfoData(string user_id)
        {
            this.user_id = user_id;
            dictFashion = new Dictionary<Fashion_type, UserFashionData>();
        }

        public bool IsMale => gender == Gender_type.Male;

        /// <summary>
        /// An unequipped kind, a null piece and a null id all give an empty string, so callers need
        /// no null check.
        /// </summary>
        public string GetIdFashionUsed(Fashion_type type) =>
            dictFashion != null && dictFashion.TryGetValue(type, out var piece) && piece != null ? piece.id ?? string.Empty : string.Empty;

        public void UpdateEquipFashion(string id, Fashion_type type)
        {
            dictFashion ??= new Dictionary<Fashion_type, UserFashionData>();
            // Replaces the kind's earlier piece: equipping a second Hat drops the first.
            dictFashion[type] = new UserFashionData(id, type);
        }
    }
}
