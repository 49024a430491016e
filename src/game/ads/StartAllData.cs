namespace Oru.ADParam;

/// <summary>Texts of the startup screens of one build.</summary>
public sealed class StartAllData
{
    public string? YSCompany = "Evosaur Games Ltd.";
    public string? company = "著作权人：Evosaur Games Ltd.";
    public string? accession = "软著登记号：0000SR0000000";
    public int age = 12;
}
