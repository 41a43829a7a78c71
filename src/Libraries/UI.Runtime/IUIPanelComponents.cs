namespace Qor;

/// <summary>Marks a panel's components class: the typed widget references below the panel's node.</summary>
public interface IUIPanelComponents
{
}
