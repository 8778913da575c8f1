namespace Vesk.Utils
{
    public static class GameConstants
    {
        public const int MAX_TROPHY = 100;
        public const float MAX_DISTANCE_INTERACTED = 12.0f;
        public const string SAVEGAMEDATA_EXTENSION = ".bytes";
        public const string ID_CREATIVE_AUTOSAVE = "creative_auto";
        public const string AVATAR_MALE_DEFAULT = "male";
        public const string AVATAR_FEMALE_DEFAULT = "female";
    }

    public static class SceneName
    {
        public const string LoadingScene = "LoadingScene";
        public const string SingletonScene = "SingletonScene";
        public const string HomeScene = "HomeScene";
        public const string CreativeMode = "CreativeMode";
    }

    public static class TagName
    {
        public const string Player = "Player";
    }

    public static class TagNameItem
    {
        /// <summary>Tag of vehicles, which creatures avoid or react to.</summary>
        public const string TAG_CAR = "Car";
    }

    public static class PlayerPrefsKey
    {
        public const string LAST_SAVE = "last_save_survival";
    }

    /// <summary>Physics layer names, looked up by name where used.</summary>
    public static class LayerItem
    {
        public const string LAYER_CHARACTER = "Character";
        public const string LAYER_ITEM = "Item";
        public const string LAYER_PREVIEWMODEL = "Preview";
        public const string LAYER_VOXEL = "Voxel";
        public const string LAYER_BLOCKBUILDGO = "BlockGO";
        public const string LAYER_ZOMBIE = "Zombie";
        public const string LAYER_NPC = "Npc";

        /// <summary>Engine layer index of each name, from the first free user layer on.</summary>
        public static readonly (int index, string name)[] Indices =
        {
            (8, LAYER_CHARACTER), (9, LAYER_ITEM), (10, LAYER_PREVIEWMODEL), (11, LAYER_VOXEL),
            (12, LAYER_BLOCKBUILDGO), (13, LAYER_ZOMBIE), (14, LAYER_NPC), (15, VoxelObject.VOXEL_PREFAB),
        };

        /// <summary>Names the game's physics layers; run at every start, before the first scene is built.</summary>
        public static void DefineLayers()
        {
            foreach (var (index, name) in Indices)
                if (Engine.Layers.NameToLayer(name) < 0)
                    Engine.Layers.Define(index, name);
        }
    }

    /// <summary>The physics layer of the voxel package's voxel objects (decorations), apart from the terrain's "Voxel".</summary>
    public static class VoxelObject
    {
        public const string VOXEL_PREFAB = Voxels.VoxelEnvironment.VoxelObjectLayerName;
    }

    /// <summary>Animator parameter names of character models.</summary>
    public static class AnimationName
    {
        public const string ANIM_ATTACKING = "Attacking";
        public const string ANIM_BUILD = "Build";
        public const string ANIM_DEAD = "Dead";
        public const string ANIM_DANCE = "Dance";
        public const string ANIM_CHEER = "Cheer";
        public const string ANIM_SWIM = "InWater";
    }
}
