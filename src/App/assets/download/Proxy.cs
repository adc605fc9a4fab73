/*
 * Numbers tasks from 0 upwards and holds each until DownloadAssetFilesCommand removes it on
 * finishing or aborting.
 */
namespace Download;

// The download tasks in progress, by id.
public class Proxy : BaseProxy
{
    public int taskID;
    public Dictionary<int, DownloadTask> downloadTasks = [];

    public DownloadTask NewTask()
    {
        var task = new DownloadTask(taskID);
        taskID++;
        downloadTasks[task.ID] = task;
        return task;
    }

    public void RemoveTask(int task) => downloadTasks.Remove(task);
}
