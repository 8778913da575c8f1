/*
 * Checks the default data and throws a DataAssetException at the first problem, so one call
 * reports one fault, naming the asset and the field or piece concerned. Validate goes through
 * avatars, player names, costume ids, default slots and player health, and changes none of them.
 * Init relies on the avatar check, because it fills its dictionaries with Add, which throws on a
 * repeated key.
 */
using Engine;

namespace Vesk.Data
{
    public sealed partial class DataDefaultSO
    {
        /// <summary>
        /// Rejects data the game cannot run on: a repeated avatar name (the avatar maps refuse it),
        /// a gender without names, two default pieces of one gender in one slot (the first launch's
        /// costume map refuses it) and a non-positive maximum health.
        /// </summary>
        public void Validate(string assetName)
        {
            // The last argument is the JSON key, not the C# field name, so the message matches
            // what a designer sees in the data.
            CheckAvatars(assetName, avatarMaleNames, "lstAvatarMale");
            CheckAvatars(assetName, avatarFemaleNames, "lstAvatarFemale");
            foreach (var gender in new[] { Gender_type.Male, Gender_type.Female })
            {
                // GetNameList returns the first entry for the gender, so that is the one checked;
                // a single blank name in it is enough to fail.
                var names = GetNameList(gender);
                if (names == null || names.listPlayerName.Count == 0 || names.listPlayerName.Any(string.IsNullOrWhiteSpace))
                    throw new DataAssetException(assetName, "listPlayerName needs at least one non-empty name for " + gender + ".");
            }
            // Ids compare by exact case. GetId falls back to the name, so a piece named "cap"
            // without an id collides with a piece whose id is "cap".
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var piece in fashionDataSOs)
            {
                if (piece == null || string.IsNullOrEmpty(piece.GetId))
                    throw new DataAssetException(assetName, "a costume piece has neither id nor name.");
                if (!ids.Add(piece.GetId))
                    throw new DataAssetException(assetName, "costume piece '" + piece.GetId + "' is listed twice.");
            }
            // The two lists leave out only the opposite gender, so a default piece marked neither
            // Male nor Female is checked in both.
            CheckDefaultSlots(assetName, GetMaleFashionDefault(), Gender_type.Male);
            CheckDefaultSlots(assetName, GetFemaleFashionDefault(), Gender_type.Female);
            if (player == null || player.maxHp <= 0)
                throw new DataAssetException(assetName, "player.maxHp must be above 0.");
        }

        private static void CheckAvatars(string assetName, List<string> names, string field)
        {
            if (names.Count == 0)
                throw new DataAssetException(assetName, field + " is empty; entry 0 is the fallback picture.");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (string.IsNullOrWhiteSpace(name))
                    throw new DataAssetException(assetName, field + " holds an empty avatar name.");
                if (!seen.Add(name))
                    throw new DataAssetException(assetName, field + " holds the avatar name '" + name + "' twice.");
            }
        }

        private static void CheckDefaultSlots(string assetName, List<FashionDataSO> pieces, Gender_type gender)
        {
            // Maps each slot to the id of the piece that took it, so the error can name both
            // rivals.
            var slots = new Dictionary<Fashion_type, string>();
            foreach (var piece in pieces)
            {
                if (slots.TryGetValue(piece.fashion_Type, out var other))
                    throw new DataAssetException(assetName,
                        "default " + gender + " pieces '" + other + "' and '" + piece.GetId + "' share the slot " + piece.fashion_Type + ".");
                slots.Add(piece.fashion_Type, piece.GetId);
            }
        }
    }
}
