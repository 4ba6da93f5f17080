namespace Mewpan;

/// <summary>One day of the sign-in calendar and which of its two rewards have been taken.</summary>
public class SignObjectData
{
    public string serial_no = "";
    public int sign_day;
    public bool is_sign;
    public bool is_ad_sign;
}
