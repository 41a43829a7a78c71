using Host;

namespace Qor;

/// <summary>Editor-side marker: the script name the component generator should use for this panel. No run-time behaviour.</summary>
public class UIPanelScriptNameSet : Script
{
    public string scriptName = "";
}
