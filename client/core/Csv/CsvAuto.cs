/// <summary>A mark with no column; stores nothing.</summary>
public class CsvAuto() : CsvHelperAttribute("");
