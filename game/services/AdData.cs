/*
 * Carries one paid impression's details from AdsManager.OnAdRevenuePaidEvent to the analytics
 * session, which collects them per ad format.
 */
namespace Korvane.Toolbelt;

/// <summary>One paid advertisement impression.</summary>
public sealed class AdData
{
    public float revenue;
    public string country_code = "";
    public string network_name = "";
    public string ad_unit_id = "";
    public string network_placement = "";
    public string placement = "";
    public string creative_id = "";
}
