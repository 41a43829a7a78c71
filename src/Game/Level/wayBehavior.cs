using Host;

/// <summary>Marks a waypoint of the path; it has no fields and no behaviour.</summary>
public class wayBehavior : Script
{
}
