using Vantora.Radio.Util;

namespace Vantora.Radio.Provider;

/// <summary>
/// The developer diagnostics switch of the catalogue: the playlist readers' "Station added"
/// lines and the station manager's cache lines. It starts as <see cref="Vantora.Common.Util.BaseConstants.DEV_DEBUG"/>,
/// which is fixed when the program is built; tests switch it here. Main thread.
/// </summary>
internal static class CatalogueDebug
{
    internal static bool isEnabled = Constants.DEV_DEBUG;
}
