namespace Orvio.Shell;

/// <summary>The catalogue pages of the shell itself: the two message boxes, the offline notice and the two loading masks.</summary>
internal static class ShellPages
{
    public static void Register(GlobalPrefabManager manager)
    {
        manager.Register(GlobalPrefabEnum.MessagePopupPrefab, MessagePopupTemplate.Create(white: false));
        manager.Register(GlobalPrefabEnum.MessagePopupWhitePrefab, MessagePopupTemplate.Create(white: true));
        manager.Register(GlobalPrefabEnum.OfflinePopupPrefab, OfflineNoticeTemplate.Create());
        manager.Register(GlobalPrefabEnum.MaskLayerPrefab, LoadingMaskTemplate.Create(progress: true));
        manager.Register(GlobalPrefabEnum.MaskLayerNoProgressPrefab, LoadingMaskTemplate.Create(progress: false));
    }
}
