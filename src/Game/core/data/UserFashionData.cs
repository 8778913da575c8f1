/*
 * Pairs a costume piece's id with its kind; the parameterless constructor leaves the id null and
 * the kind Hat.
 */
namespace Vesk
{
    /// <summary>One costume piece: its id and kind.</summary>
    public sealed class UserFashionData
    {
        public string? id;
        public Fashion_type fashion_type;

        public UserFashionData() { }

        public UserFashionData(string? id, Fashion_type fashion_type)
        {
            this.id = id;
            this.fashion_type = fashion_type;
        }
    }
}
