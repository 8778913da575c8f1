using System.Text.Json.Serialization;

namespace Vesk.Data
{
    /// <summary>One costume piece.</summary>
    public sealed class FashionDataSO
    {
        /// <summary>Asset name; the identity of a piece whose <see cref="id"/> is empty.</summary>
        public string name = string.Empty;
        public string? id;
        public Gender_type gender_Type;
        public Fashion_type fashion_Type;
        /// <summary>Template paths of the piece's models.</summary>
        public string? prefabFashion1;
        public string? prefabFashion2;
        public List<Fashion_slot> hideSlotWhenEquip = new();
        public bool is_default;

        [JsonIgnore]
        public string GetId => string.IsNullOrEmpty(id) ? name : id;
    }
}
