using System.Text.Json.Serialization;
using Pg58.Quest;

namespace Vesk.Building
{
    public enum TypeModelBuild
    {
        Residential = 0,
        Agricultural = 1,
        City = 2,
        PublicFacilities = 3,
        Infrastructure = 4,
        Special_IconicStructures = 5,
    }

    public enum TypeItemInCategoryModel
    {
        All = 0,
        Hot = 1,
        Entertaiment = 2,
    }

    /// <summary>One ready-made model of the catalogue; ordered by price.</summary>
    public sealed partial class ModelBuildSO : IComparable<ModelBuildSO>
    {
        /// <summary>Asset name, which is also the model's id.</summary>
        public string name = string.Empty;
        public TypeModelBuild category;
        public TypeItemInCategoryModel typeItem;
        public string? nameModel;
        /// <summary>Name of the catalogue picture.</summary>
        public string? icon;
        public int levelActive = 1;
        public QuestType questTypeModelBuild;
        public int price;
        public bool tagNew;
        /// <summary>Template path of the preview object.</summary>
        public string? modelPreview;
        public List<QuestReward> rewards = new();

        [JsonIgnore]
        public string GetID => name;

        public int CompareTo(ModelBuildSO? other) => other is null ? 1 : price.CompareTo(other.price);
    }
}
