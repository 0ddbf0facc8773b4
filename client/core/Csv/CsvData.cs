/// <summary>A read table: the column names and one record per data line.</summary>
public class CsvData<T>
{
    public List<string> schema = [];
    public List<T> rows = [];
}
