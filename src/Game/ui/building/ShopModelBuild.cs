using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI.Building
{
    /// <summary>
    /// The ready-made model catalogue: one cell per model of the default data, by block count (equal
    /// counts in price order), filtered by tab; a picked model shows in the 3D preview with its name
    /// and block count, and the build button hands it to the placement popup. It charges nothing.
    /// </summary>
    public class ShopModelBuild : UIPopup
    {
        public Transform? contentTabButton;
        public PreviewModelUI? preview;
        public DropdownCategoryModelBuild? drop;
        public Template? cellTemplate;
        public Template? tabButtonTemplate;
        public List<Vesk.Building.ModelBuildSO> listModelSO = new();
        public List<ButtonTabInModelBuild> listbutton = new();
        public ButtonTabInModelBuild? currentTab;
        public Vesk.Building.ModelBuildSO? currentModelBuildData;
        public ScrollRect? scrollRect;
        public List<ItemBuildUI> listItem = new();
        public Vesk.Building.TypeModelBuild currentCategory;
        public Button? btnAddCoin;
        public Button? btnAddDiamond;
        /// <summary>Parent of the 3D preview.</summary>
        public Transform? containerModel;
        public Button? btnBuy;
        public Button? btnBack;

        /// <summary>Builds the 3D preview of a model that has no preview template of its own.</summary>
        public static Func<Vesk.Building.ModelBuildSO, Transform, GameObject?>? PreviewBuilder;

        protected override void Start()
        {
            Init();
            btnBuy?.onClick.AddListener(ClickButtonBuy);
            btnBack?.onClick.AddListener(ClickBackButton);
        }

        public void Init()
        {
            listModelSO = GameData.api?.dataDefaultSO?.listModelBuildSO.ToList() ?? new List<Vesk.Building.ModelBuildSO>();
            currentModelBuildData = null;
            currentTab = null;
            listModelSO = listModelSO.OrderBy(m => m?.price ?? 0).ToList();
            AddItem();
            InitAllTab();
            drop?.Init(this);
            btnAddCoin?.onClick.AddListener(() => PopupView.ShowPopupShop(0));
            btnAddDiamond?.onClick.AddListener(() => PopupView.ShowPopupShop(1));
        }

        /// <summary>Models by block count, keeping the price order on ties.</summary>
        public static List<Vesk.Building.ModelBuildSO> CellOrder(IEnumerable<Vesk.Building.ModelBuildSO?> byPrice) =>
            byPrice.Where(m => m != null).Select(m => m!).OrderBy(m => m.BlockCount).ToList();

        private void AddItem()
        {
            var content = scrollRect?.content;
            if (cellTemplate == null || content == null)
                return;
            foreach (var model in CellOrder(listModelSO))
            {
                var cell = Instantiate(cellTemplate, content, false).GetComponent<ItemBuildUI>();
                if (cell == null)
                    continue;
                cell.gameObject.name = "Model " + model.name;
                cell.Init(this, model);
                cell.transform.localScale = Vector3.One;
                listItem.Add(cell);
            }
        }

        private void InitAllTab()
        {
            if (tabButtonTemplate == null || contentTabButton == null)
                return;
            foreach (Vesk.Building.TypeItemInCategoryModel type in Enum.GetValues<Vesk.Building.TypeItemInCategoryModel>())
            {
                var tab = Instantiate(tabButtonTemplate, contentTabButton, false).GetComponent<ButtonTabInModelBuild>();
                if (tab == null)
                    continue;
                tab.Init(this, type);
                listbutton.Add(tab);
            }
            currentTab = listbutton.FirstOrDefault(t => t.type == Vesk.Building.TypeItemInCategoryModel.All);
            currentTab?.SetSelect(true);
        }

        public void ClickTabButton(ButtonTabInModelBuild tab)
        {
            if (tab == currentTab)
                return;
            currentTab?.SetSelect(false);
            tab.SetSelect(true);
            currentTab = tab;
            ShowItems();
        }

        public void ChangeCategory(Vesk.Building.TypeModelBuild type)
        {
            currentCategory = type;
            ShowItems();
        }

        /// <summary>Cells of the selected tab; the chosen category changes the list's label only.</summary>
        public void ShowItems()
        {
            var type = currentTab?.type ?? Vesk.Building.TypeItemInCategoryModel.All;
            foreach (var cell in listItem)
                if (cell != null && cell.dataModel != null)
                    cell.gameObject.SetActive(type == Vesk.Building.TypeItemInCategoryModel.All || cell.dataModel.typeItem == type);
        }

        public void ShowDataModelBuild(ItemBuildUI cell)
        {
            var model = cell.dataModel;
            if (model == null || model == currentModelBuildData)
                return;
            currentModelBuildData = model;
            if (containerModel != null)
            {
                for (var i = containerModel.childCount - 1; i >= 0; i--)
                {
                    var old = containerModel.GetChild(i).gameObject;
                    if (old.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
                        Destroy(mesh);
                    Destroy(old);
                }
                if (!string.IsNullOrEmpty(model.modelPreview) && Templates.TryLoad(model.modelPreview, out var template))
                    Instantiate(template, containerModel, false);
                else if (BuildModelMesh(model, containerModel) == null)
                    PreviewBuilder?.Invoke(model, containerModel);
            }
            preview?.Showing(model);
        }

        /// <summary>Height in the preview stage the model's middle is shown at, and the size its largest turn fits in.</summary>
        public const float PreviewCentreHeight = 4.8f, PreviewFitSize = 9f;

        /// <summary>
        /// The model's own blocks as one mesh under the 3D preview, scaled so that it fits the stage
        /// whichever way it turns, its middle at the camera's aim; none without a voxel world.
        /// </summary>
        public static GameObject? BuildModelMesh(Vesk.Building.ModelBuildSO model, Transform container)
        {
            var md = model.modelDefinition;
            var env = Voxels.VoxelEnvironment.instance;
            if (md == null || env == null || md.sizeX <= 0 || md.sizeY <= 0 || md.sizeZ <= 0)
                return null;
            var go = new GameObject("Preview " + model.name);
            go.transform.SetParent(container, false);
            env.ModelGenerateMesh(md, go, Vector3.Zero, Vector3.One);
            // The blocks' own extent, not the model's declared box: a model need not fill its box,
            // and the stage turns about its origin, so the blocks' middle goes there.
            var bounds = go.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? default;
            var extent = bounds.size.X > 0f ? bounds.size : new Vector3(md.sizeX, md.sizeY, md.sizeZ);
            var middle = bounds.size.X > 0f ? bounds.center : new Vector3(md.sizeX, md.sizeY, md.sizeZ) / 2f;
            var across = MathF.Max(extent.Y, MathF.Sqrt(extent.X * extent.X + extent.Z * extent.Z));
            var scale = PreviewFitSize / across;
            go.transform.localScale = new Vector3(scale);
            go.transform.localPosition = new Vector3(0f, PreviewCentreHeight, 0f) - middle * scale;
            return go;
        }

        public void ClickButtonBuy()
        {
            var model = currentModelBuildData;
            if (model == null)
                return;
            Hide(false);
            PopupView.ShowPopupBuildingControl(model);
        }

        public void ClickBackButton() => Hide(false);
    }
}
