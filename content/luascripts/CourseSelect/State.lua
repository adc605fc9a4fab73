-- What course selection was opened with: the course to open on (0: the newest).
return { jumpCourse = 0 }
