namespace Orivane.Data;

/// <summary>
/// The samples bracketing a query time. A consumer may keep it while prev_time &lt; t &lt; next_time
/// (both strict) and must query again otherwise.
/// </summary>
public sealed class GenericData<T> where T : struct
{
    public T? prev_data;
    public T? next_data;
    public long prev_time = -1;
    public long next_time = -1;
    public int prev_index = -1;
}
