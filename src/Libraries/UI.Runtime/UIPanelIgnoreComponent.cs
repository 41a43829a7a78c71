using Host;

namespace Qor;

/// <summary>Editor-side marker: the component generator skips the node it sits on. No run-time behaviour.</summary>
public class UIPanelIgnoreComponent : Script
{
}
