using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI;

/// <summary>The popup manager of a scene with its four layer containers stretched over the canvas.</summary>
public static class PopupLayers
{
    public static readonly string[] Names = { "Layer0_FullScreens", "Layer1_Popups", "Layer2_BlockList", "Layer3_Top" };

    public static PopupView Build(Transform canvas)
    {
        var root = UIFactory.CreateUIObject("Popups", canvas);
        UIFactory.Stretch(UIFactory.RectOf(root));
        var view = root.AddComponent<PopupView>();
        foreach (var name in Names)
        {
            var layer = UIFactory.CreateUIObject(name, root.transform);
            view.lstContainer.Add(UIFactory.Stretch(UIFactory.RectOf(layer)));
        }
        return view;
    }
}
