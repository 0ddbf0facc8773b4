/// <summary>Which controller a request is for.</summary>
public enum HandModelType
{
    HandModelAll = 0,
    HandModelLeft = 1,
    HandModelRight = 2,
}
