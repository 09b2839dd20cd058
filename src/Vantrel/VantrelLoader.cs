namespace Vantrel;

/// <summary>
/// Groups the costume text loader, the workspace builder and the workspace registry. Loader objects carry
/// no state of their own; one is made per load.
/// </summary>
public partial class VantrelLoader
{
}
