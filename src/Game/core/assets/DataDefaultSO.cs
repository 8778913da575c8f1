/*
 * Holds the default data and turns part of it into runtime lookups. Init makes a picture for each
 * avatar name, indexes the pictures by name for each gender, and generates the level table when
 * asked or when none was loaded. AvatarPictureFactory has to be set before Init, or the avatars
 * become blank 1 by 1 textures. The single-entry getters search in list order and return the first
 * match or null, while the avatar getters fall back to the first picture and have nothing to
 * return until Init has run.
 */
using System.Text.Json.Serialization;
using Engine;
using Vesk.Building;
using Vesk.UI;

namespace Vesk.Data
{
    /// <summary>
    /// The designers' default data: avatars, costume pieces, the level table, the model catalogue,
    /// shop packs, random names and the player's constants. Checked when it loads.
    /// </summary>
    public sealed partial class DataDefaultSO : IValidatedAsset
    {
        /// <summary>Avatar picture names per gender; entry 0 is the fallback.</summary>
        [JsonPropertyName("lstAvatarMale")] public List<string> avatarMaleNames = new();
        [JsonPropertyName("lstAvatarFemale")] public List<string> avatarFemaleNames = new();

        /// <summary>
        /// Runtime pictures in the same order as the names. JsonIgnore is needed because the name
        /// lists above already use these field names as their JSON keys.
        /// </summary>
        [JsonIgnore] public List<Texture2D> lstAvatarMale = new();
        [JsonIgnore] public List<Texture2D> lstAvatarFemale = new();
        [JsonIgnore] public Dictionary<string, Texture2D> dictMaleAvatarDefault = new();
        [JsonIgnore] public Dictionary<string, Texture2D> dictFemaleAvatarDefault = new();

        public List<ModelBuildSO> listModelBuildSO = new();
        public List<FashionDataSO> fashionDataSOs = new();
        /// <summary>
        /// When true, Init replaces even a table that was loaded with the data.
        /// </summary>
        public bool generateLevel;
        public List<LevelData> listLevelSO = new();
        public List<ItemCostumeData> listItemCostumeSO = new();
        public List<ShopPackData> listShopPackSO = new();
        public List<RandomPlayerNameData> listPlayerName = new();
        public DataPlayer player = new();

        /// <summary>Makes the avatar pictures from their names; set by the content layer.</summary>
        [JsonIgnore] public static Func<string, Texture2D>? AvatarPictureFactory;

        /// <summary>Builds the avatar maps and, when asked or missing, the level table.</summary>
        public void Init()
        {
            // Lists and dictionaries are built anew on each call, so running Init again leaves no
            // duplicates.
            lstAvatarMale = MakePictures(avatarMaleNames);
            lstAvatarFemale = MakePictures(avatarFemaleNames);
            dictMaleAvatarDefault = new Dictionary<string, Texture2D>();
            // Add throws on a repeated name; Validate rejects such lists beforehand.
            foreach (var picture in lstAvatarMale)
                dictMaleAvatarDefault.Add(picture.name, picture);
            dictFemaleAvatarDefault = new Dictionary<string, Texture2D>();
            foreach (var picture in lstAvatarFemale)
                dictFemaleAvatarDefault.Add(picture.name, picture);
            // The generated table has 29 rows; the first three steps are 0, 100 and 200, which
            // gives totals of 0, 100 and 300.
            if (generateLevel || listLevelSO == null || listLevelSO.Count == 0)
                listLevelSO = GenerateLevelTable();
        }

        private static List<Texture2D> MakePictures(List<string> names)
        {
            var list = new List<Texture2D>(names.Count);
            foreach (var name in names)
            {
                var picture = AvatarPictureFactory?.Invoke(name) ?? new Texture2D(1, 1);
                // The name becomes the dictionary key in Init, so the factory must return a
                // separate texture per name: a shared one would be renamed and then added twice
                // under one key.
                picture.name = name;
                list.Add(picture);
            }
            return list;
        }

        public Texture2D? GetAvatarMaleByName(string? ava) => Pick(dictMaleAvatarDefault, lstAvatarMale, ava);

        public Texture2D? GetAvatarFemaleByName(string? ava) => Pick(dictFemaleAvatarDefault, lstAvatarFemale, ava);

        private static Texture2D? Pick(Dictionary<string, Texture2D> map, List<Texture2D> list, string? name)
        {
            // A null, empty or unknown name ends at entry 0; null comes back only when the list is
            // empty.
            if (!string.IsNullOrEmpty(name) && map.TryGetValue(name, out var picture))
                return picture;
            return list.Count > 0 ? list[0] : null;
        }

        /// <summary>
        /// Excludes only Female, so a default piece with any other gender value is included; the
        /// result is a new list that callers may change freely.
        /// </summary>
        public List<FashionDataSO> GetMaleFashionDefault() =>
            fashionDataSOs.Where(f => f != null && f.is_default && f.gender_Type != Gender_type.Female).ToList();

        public List<FashionDataSO> GetFemaleFashionDefault() =>
            fashionDataSOs.Where(f => f != null && f.is_default && f.gender_Type != Gender_type.Male).ToList();

        /// <summary>
        /// Compares GetId, so a piece without an id is found by its asset name. Null entries are
        /// skipped, and the first match wins.
        /// </summary>
        public FashionDataSO? GetFashionById(string id)
        {
            foreach (var piece in fashionDataSOs)
                if (piece != null && piece.GetId == id)
                    return piece;
            return null;
        }

        public ItemCostumeData? GetCostumeDataByType(Fashion_type type)
        {
            foreach (var entry in listItemCostumeSO)
                if (entry != null && entry.fashion_Type == type)
                    return entry;
            return null;
        }

        /// <summary>
        /// Matches the model's name exactly, including case, since the comparison is a plain string
        /// equality.
        /// </summary>
        public ModelBuildSO? GetModelBuildByID(string id)
        {
            foreach (var model in listModelBuildSO)
                if (model != null && model.name == id)
                    return model;
            return null;
        }

        /// <summary>
        /// After Validate has passed, Male and Female each have an entry here with at least one
        /// usable name; for another value, handle null.
        /// </summary>
        public RandomPlayerNameData? GetNameList(Gender_type gender)
        {
            foreach (var names in listPlayerName)
                if (names != null && names.genderType == gender)
                    return names;
            return null;
        }
    }
}
