/// <summary>Outcome of one repository call.</summary>
public enum QueryStatus
{
    success = 0,
    error = 1,
    notExist = 2,
    loading = 3,
}
