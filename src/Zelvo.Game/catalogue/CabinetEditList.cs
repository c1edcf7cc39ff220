using Zelvo.Engine;

namespace Kaspen;

/// <summary>The cabinet editor, screen "CabinetEdit": the player's finished models, one of which goes into the cabinet stored under "key_cabinet_id".</summary>
public sealed class CabinetEditList : BaseList<UserScheme>
{
    public CabinetEditListController controller = null!;

    public override void Start()
    {
        controller ??= new CabinetEditListController();
        RefreshData();
    }

    public override void RefreshData()
    {
        controller ??= new CabinetEditListController();
        controller.GetData(this, true);
    }

    public override void More() => controller.GetMoreData(this);

    public override UserScheme GetItem(int index) => controller.GetItem(index);

    public void Close() => ScreenManager.UnloadScreen(CabinetEditLayout.NAME);
}
