using Engine;
using Engine.UI;
using Quarn.VehicleController;
using Vesk.Content.Items;
using Vesk.Item;
using Vesk.Tests.Player;
using Vesk.UI;
using Vesk.UI.Drive;

namespace Vesk.Tests.Vehicles;

/// <summary>
/// The player's test world (flat ground, the real rig and movement HUD) with the item and vehicle
/// content registered and a popup manager, so the real vehicle templates and drive popup run.
/// </summary>
internal sealed class VehicleWorld : IDisposable
{
    public readonly PlayerWorld w;
    public readonly PopupView popups;

    public VehicleWorld(bool waitForStart = true)
    {
        w = new PlayerWorld(waitForStart: waitForStart);
        ItemContentModule.RegisterAll();
        var canvas = UIFactory.CreateCanvas("PopupCanvas", 20);
        popups = canvas.gameObject.AddComponent<PopupView>();
        w.Frames(1);
    }

    public HeadlessHost host => w.host;
    public ThirdPersonController player => w.player;

    /// <summary>A vehicle of the catalogue standing on the ground at (x, z), facing +z.</summary>
    public VehicleCtr Spawn(string id, float x = 6.5f, float z = 8.5f, float yaw = 0f)
    {
        var go = Templates.Load("Items/" + id)!.Instantiate(new Vector3(x, PlayerWorld.Feet + 0.05f, z), Quat.Euler(0f, yaw, 0f));
        var v = go.GetComponent<VehicleCtr>()!;
        v.Init();
        v.Drop();
        w.Frames(2);
        return v;
    }

    public UIDriveControl? DrivePopup => popups.popupDriveMode;

    public VehicleBehaviour Body(VehicleCtr v) => v.VehicleBehaviour!;

    public void Dispose() => w.Dispose();
}
