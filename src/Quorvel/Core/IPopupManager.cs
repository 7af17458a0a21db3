using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>Opens each pop-up by name with its arguments; the screens reach it through the context.</summary>
public interface IPopupManager
{
    void PopOfflineFrm(OfflineModel model);
    void PopFlFrm();
    void PopCitySelectFrm();
    void PopProfessionSelectFrm(int type);
    void PopStoreInfoFrm(ProfessionModel model);
    void PopStoreManageFrm(ProfessionModel model);
    void PopEmployeeDetailFrm(string id);
    void PopEquipmentDetailFrm(PlayerBagModel item);
    void PopEmployeeSelectFrm(string id);
    void PopSmBeginFrm();
    void PopSmHomeFrm();
    void PopSmAttrFrm();
    void PopSmEmployeeFrm();
    void PopSmLcFrm();
    void PopSmQyFrm();
    void PopSmFirendFrm();
}
