/// <summary>Dispatcher message names of the drive login, by value.</summary>
public enum KodCloudVRLoginEvents
{
    KodCloudVRLogin = 0,
    KodCloudVRLogout = 1,
    KodCloudVRReLogin = 2,
    KodUploadFileBytes = 3,
}
